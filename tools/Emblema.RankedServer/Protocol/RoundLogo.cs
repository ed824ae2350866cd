namespace Emblema.RankedServer.Protocol;

/// <summary>
/// The logo being shown: its picture (a path under the content server, named so it reveals nothing), the answer's
/// length and its fixed characters, and the seconds left to answer. Never the answer.
/// </summary>
public sealed record RoundLogo(int Position, string Picture, int Length, FixedCharacter[] Fixed, double Seconds);
