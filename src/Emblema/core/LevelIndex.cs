namespace Emblema.Core;

/// <summary>The levels with a role of their own, by their index in the level list, and the size of that list.</summary>
public static class LevelIndex
{
    /// <summary>The ranked level: never locked, played against others.</summary>
    public const int Ranked = 0;

    public const int FirstBrands = 1;
    public const int Cars = 11;

    /// <summary>The country flags, downloaded from the content server.</summary>
    public const int Flags = 12;

    public const int Count = 13;
}
