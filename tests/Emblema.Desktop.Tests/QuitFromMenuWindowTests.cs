using System.Text;
using System.Text.Json;

namespace Emblema.Tests.Desktop;

/// <summary>Leaving the real game from its level menu: the back key and the bar's quit button end it, and it saves.</summary>
public sealed class QuitFromMenuWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    private static string StoredProgress(string dataFolder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataFolder, "preferences.json")));
        var hex = doc.RootElement.GetProperty("strings").GetProperty("datav3").GetString()!;
        return Encoding.UTF8.GetString(Convert.FromHexString(hex));
    }

    [Theory]
    [InlineData("the back key")]
    [InlineData("the quit button")]
    public void Quitting_from_the_menu_ends_the_game_and_saves_the_progress(string how)
    {
        using var game = RunningGame.Start(display);
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "preferences.json")));
        game.WaitForText("Root/UI/Global/Bar/Back/Label", "Quit");
        if (how == "the back key")
            game.Key("Escape");
        else
            game.Click("Root/UI/Global/Bar/Back");
        Assert.Equal(0, game.WaitForExit());
        // A first start: 25 coins, saved on the way out.
        Assert.StartsWith("25/", StoredProgress(game.DataFolder));
        Assert.DoesNotContain(" error ", game.Log);
    }
}
