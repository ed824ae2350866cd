namespace Emblema.RankedServer.Protocol;

/// <summary>A new round: its id, how many logos it has, the time limit per logo (seconds) and the first logo.</summary>
public sealed record RoundStarted(string Round, int Logos, double TimeLimit, RoundLogo Logo);
