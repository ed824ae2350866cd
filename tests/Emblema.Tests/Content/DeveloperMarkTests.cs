namespace Emblema.Tests.Content;

/// <summary>
/// The brand levels are for a general audience: marks that mostly software developers know (kept as data in the
/// content tool's developer-marks.txt) appear only from level 8 on, at most three in a level.
/// </summary>
public sealed class DeveloperMarkTests
{
    private static readonly string Lists = Path.Combine(ShippedContent.Root, "tools", "Emblema.Content", "lists");

    private static List<string> Lines(string file) =>
        File.ReadLines(Path.Combine(Lists, file)).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    [Fact]
    public void Developer_marks_appear_only_from_level_eight_and_at_most_three_a_level_in_what_ships()
    {
        var marks = Lines("developer-marks.txt").ToHashSet(StringComparer.Ordinal);
        // The list must name the kinds the rule is about, or the check below proves nothing.
        Assert.Superset(new HashSet<string> { "python", "react", "github", "docker", "ubuntu", "gnome", "postgresql" }, marks);

        foreach (var (index, logos) in ShippedContent.BrandLevels())
        {
            var rows = Lines($"level{index:00}.txt").Select(l => l.Split('|')).ToList();
            // What ships is what the list holds, in its order, so the list's slugs speak for the shipped logos.
            Assert.Equal(rows.Select(r => r[0]), logos.Select(l => l.Name));
            var found = rows.Where(r => marks.Contains(r[1])).Select(r => r[0]).ToList();
            int allowed = index >= 8 ? 3 : 0;
            Assert.True(found.Count <= allowed, $"level {index} holds {found.Count} developer marks: {string.Join(", ", found)}");
        }
    }
}
