namespace Emblema.RankedServer.Protocol;

/// <summary>A character of the answer the player does not type (a space, a digit, "&amp;" or "-") and where it stands.</summary>
public sealed record FixedCharacter(int Index, string Character);
