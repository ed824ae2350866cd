using Emblema.Core;

namespace Emblema.Bench;

/// <summary>
/// A level list holding a given number of logo records in levels of up to 100, with progress of every kind: a third
/// solved, a third with hints bought and characters revealed, the rest untouched. Seeded, so every run saves the
/// same text.
/// </summary>
public static class ProgressFixture
{
    private const int LogosPerLevel = 100;

    public static LevelData[] Levels(int records)
    {
        var rng = new Random(records);
        int count = (records + LogosPerLevel - 1) / LogosPerLevel;
        var levels = new LevelData[count + 1];
        levels[0] = new LevelData { UnlockCount = -1 };
        int left = records;
        for (int k = 1; k <= count; k++)
        {
            int n = Math.Min(LogosPerLevel, left);
            left -= n;
            var logos = new Logo[n];
            for (int i = 0; i < n; i++)
                logos[i] = new Logo(Word(rng));
            levels[k] = new LevelData { Level = new Level("bench" + k, logos), LogoCount = n };
        }
        return levels;
    }

    /// <summary>Gives every record its progress (after the game's own load has made them fresh).</summary>
    public static void Play(IReadOnlyList<LevelData> levels, int records)
    {
        var rng = new Random(records + 1);
        for (int k = 1; k < levels.Count; k++)
        {
            var logos = levels[k].Level!.Logos;
            var data = levels[k].Logos!;
            for (int i = 0; i < data.Length; i++)
            {
                switch (rng.Next(3))
                {
                    case 0:
                        data[i].Done();
                        break;
                    case 1:
                        data[i].UsedRevealEnds = rng.Next(2) == 0;
                        data[i].UsedRemoveMistakes = rng.Next(2) == 0;
                        data[i].UsedTrimKeyboard = true;
                        data[i].DoneChars = new bool[logos[i].Name.Length];
                        data[i].DoneChars![0] = true;
                        data[i].DoneChars![^1] = true;
                        break;
                }
            }
            levels[k].RecalculateDone();
        }
    }

    /// <summary>Every level's record text, to check that what was loaded is what was saved.</summary>
    public static string Texts(IReadOnlyList<LevelData> levels) => string.Join('/', levels.Skip(1).Select(l => l.GetData()));

    private static string Word(Random rng)
    {
        var chars = new char[rng.Next(4, 13)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)('A' + rng.Next(26));
        return new string(chars);
    }
}
