namespace Emblema.RankedServer.Storage;

/// <summary>One step of the schema: applied once, in order, recorded in schema_migrations.</summary>
public sealed record Migration(long Version, IReadOnlyList<string> Statements);
