namespace Emblema.RankedServer.Protocol;

/// <summary>The body of a name change.</summary>
public sealed record NameRequest(string? Name);
