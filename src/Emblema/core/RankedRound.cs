namespace Emblema.Core;

/// <summary>A round the server started: its id, how many logos, and the first of them.</summary>
public sealed record RankedRound(string Id, int Logos, RankedLogo First);
