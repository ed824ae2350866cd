namespace Emblema.Content;

/// <summary>
/// The authored level list: one row per level in level-index order. Logo counts come from the list files;
/// unlock counts are derived from them (half of the logos available before a level, in steps of five).
/// </summary>
internal static class LevelTable
{
    public const int RankedIndex = 0;
    public const int FlagsIndex = 12;

    /// <summary>Symbol, colour and list file of each level; the ranked level has no list.</summary>
    public static readonly IReadOnlyList<(string Symbol, string Colour, string? List)> Rows =
    [
        ("№1", "#C9961A", null),
        ("1", "#DB3A34", "level01"),
        ("2", "#E0701C", "level02"),
        ("3", "#8E9A1B", "level03"),
        ("4", "#2E9E48", "level04"),
        ("5", "#139C8A", "level05"),
        ("6", "#1592B8", "level06"),
        ("7", "#2F72D6", "level07"),
        ("8", "#4C55C9", "level08"),
        ("9", "#7A4CC7", "level09"),
        ("10", "#A83FB5", "level10"),
        ("V8", "#5E6B7D", "level11"),
        ("UN", "#C93C78", "flags"),
    ];

    /// <summary>Points needed for each level, given the logo count of each; -1 for the ranked level.</summary>
    public static int[] UnlockCounts(IReadOnlyList<int> logoCounts)
    {
        var unlock = new int[logoCounts.Count];
        int before = 0;
        for (int i = 0; i < logoCounts.Count; i++)
        {
            unlock[i] = i == RankedIndex ? -1 : i == 1 ? 0 : Math.Max(5, before / 2 / 5 * 5);
            before += logoCounts[i];
        }
        return unlock;
    }
}
