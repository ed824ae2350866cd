namespace Emblema.Core;

/// <summary>One logo of one level: its level's index in the level list and its index in that level.</summary>
public readonly record struct LogoRef(int Level, int Logo);
