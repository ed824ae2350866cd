using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

/// <summary>
/// The ranked pool as the content tool wrote it: every answer has its picture on the content server (named by a
/// random id), and nothing of it ships with the game.
/// </summary>
public sealed class RankedPoolTests
{
    private static readonly string Root = TestPostgres.RepositoryRoot();

    private static readonly List<(string Id, string Answer)> Pool = PoolFile.Read(Path.Combine(Root, "tools", "Emblema.RankedServer", "pool.txt"));

    [Fact]
    public void Every_answer_has_its_picture_and_every_picture_an_answer()
    {
        Assert.True(Pool.Count >= 3 * new RankedRules().RoundSize, "the pool is too small to draw rounds near a rating");
        var pictures = Directory.GetFiles(Path.Combine(Root, "content", "ranked")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Pool.Select(p => p.Id + ".png").Order(), pictures);
    }

    [Fact]
    public void The_pool_is_nowhere_in_the_games_files()
    {
        var levels = Directory.GetFiles(Path.Combine(Root, "src", "Emblema", "assets", "levels"), "*.json");
        foreach (var level in levels)
        {
            string text = File.ReadAllText(level);
            foreach (var (id, answer) in Pool)
            {
                Assert.DoesNotContain($"\"{answer}\"", text, StringComparison.OrdinalIgnoreCase);
                Assert.DoesNotContain(id, text);
            }
        }
        // The pool is the server's: no shipped file of the game holds it.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(Root, "src", "Emblema", "assets"), "pool*", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(Root, "content"), "*.txt", SearchOption.AllDirectories));
    }
}
