namespace Emblema.Core;

/// <summary>
/// The logo a round shows now: its picture's path on the content server, the answer's length, the characters the
/// slots fill in themselves, and the seconds the server gives to answer. The answer itself stays on the server.
/// </summary>
public sealed record RankedLogo(int Position, string Picture, int Length, IReadOnlyList<(int Index, char Character)> Fixed, double Seconds);
