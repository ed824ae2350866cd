namespace Emblema.Tests.Content;

/// <summary>
/// The brand levels are for a general audience. Marks that mostly software developers know (servers, databases and
/// network gear sold to businesses among them) appear only from level 8 on, at most three in a level; software tools
/// for enthusiasts at most two in a level up to level 6 and five from level 7 on. Both kinds are data in the content
/// tool's lists, checked here against what ships.
/// </summary>
public sealed class MarkListTests
{
    private static readonly string Lists = Path.Combine(ShippedContent.Root, "tools", "Emblema.Content", "lists");

    private static List<string> Lines(string file) =>
        File.ReadLines(Path.Combine(Lists, file)).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    // The list, marks it must name (or the check proves nothing), and how many a level may hold before and from a level on.
    public static TheoryData<string, string[], int, int, int> Kinds => new()
    {
        { "developer-marks.txt", ["python", "react", "github", "docker", "ubuntu", "gnome", "postgresql", "apache", "ubiquiti", "mikrotik", "cisco"], 8, 0, 3 },
        { "enthusiast-tools.txt", ["gimp", "inkscape", "krita", "obsstudio", "audacity", "blender", "kodi", "bitwarden", "feedly"], 7, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Marks_of_a_narrow_kind_stay_few_in_every_shipped_level(string file, string[] required, int lateFrom, int early, int late)
    {
        var marks = Lines(file).ToHashSet(StringComparer.Ordinal);
        Assert.Superset(required.ToHashSet(), marks);

        foreach (var (index, logos) in ShippedContent.BrandLevels())
        {
            var rows = Lines($"level{index:00}.txt").Select(l => l.Split('|')).ToList();
            // What ships is what the list holds, in its order, so the list's slugs speak for the shipped logos.
            Assert.Equal(rows.Select(r => r[0]), logos.Select(l => l.Name));
            var found = rows.Where(r => marks.Contains(r[1])).Select(r => r[0]).ToList();
            int allowed = index >= lateFrom ? late : early;
            Assert.True(found.Count <= allowed, $"level {index} holds {found.Count} of {file}: {string.Join(", ", found)}");
        }
    }
}
