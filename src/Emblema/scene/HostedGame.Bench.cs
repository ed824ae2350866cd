using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Scene;

// What a benchmark drives: the player's way through the screens, one call per step, so a scenario can measure each
// screen without knowing the game's managers.
public sealed partial class HostedGame
{
    /// <summary>The level list with its progress; index 0 is the ranked level.</summary>
    public IReadOnlyList<LevelData> Levels => Session.Levels;

    /// <summary>Puts this level list in place of the shipped one; only before the engine wakes the scene.</summary>
    public void UseLevels(LevelData[] levels) => Session.Levels = levels;

    /// <summary>Reads the stored settings and progress into the game again, as at start-up.</summary>
    public void LoadProgress() => Session.Store.Load();

    /// <summary>The levels that have logos to show, in order (a downloadable one once its package is in).</summary>
    public IReadOnlyList<int> PlayableLevels()
    {
        var list = new List<int>();
        for (int k = 1; k < Session.Levels.Length; k++)
        {
            if (Session.Levels[k].Level is { Logos.Length: > 0 })
                list.Add(k);
        }
        return list;
    }

    /// <summary>The shipped level with the most logos, among those unlocked when <paramref name="unlockedOnly"/>.</summary>
    public int LargestLevel(bool unlockedOnly)
    {
        int points = unlockedOnly ? Session.Points : int.MaxValue;
        var levels = Session.Levels;
        int best = 1;
        for (int k = 1; k < levels.Length; k++)
        {
            int n = levels[k].Level?.Logos.Length ?? 0;
            if (!levels[k].Downloadable && levels[k].UnlockCount <= points && n > (levels[best].Level?.Logos.Length ?? 0))
                best = k;
        }
        return best;
    }

    /// <summary>Opens a level's grid from the menu, as its tile does.</summary>
    public void OpenLevel(int level) => Session.Navigation.SelectLevel(level);

    /// <summary>Opens a logo of the open level on the answer screen, with the tutorial over it or not.</summary>
    public void OpenLogo(int index, bool withTutorial)
    {
        Session.IsTutorialDone = !withTutorial;
        Session.Navigation.OpenLogo(index);
    }

    /// <summary>One step back, as the back key takes it (on the menu that quits).</summary>
    public void Back() => Session.Navigation.NavigateDown();

    /// <summary>The answer's letters in the slots still open (not revealed by a hint), in order.</summary>
    public string OpenLetters()
    {
        var answer = screens.AnswerScreen;
        var letters = new System.Text.StringBuilder();
        for (int i = 0; i < answer.VisualChars.Length && i < answer.LogoName.Length; i++)
        {
            if (!answer.VisualChars[i].IsDone)
                letters.Append(answer.LogoName[i]);
        }
        return letters.ToString();
    }

    /// <summary>Shows or hides the settings screen (hiding this way applies nothing).</summary>
    public void ShowSettings(bool show) => screens.SettingsScreen.Open(show);

    /// <summary>Moves the keyboard-size slider to its smallest or largest size, as a drag would.</summary>
    public void SlideKeyboardSize(bool largest)
    {
        if (screens.SettingsScreen.SliderKeyboardSize is { } slider)
            slider.Value = largest ? slider.MaxValue : slider.MinValue;
    }

    public int ThemeCount => Session.Settings.Skins.Length;

    /// <summary>Switches to the next theme, as its swatch in the settings does.</summary>
    public void NextTheme() => screens.SettingsScreen.OnSkinChange((Session.Settings.SkinId + 1) % Session.Settings.Skins.Length);

    /// <summary>The codes of the languages the game speaks.</summary>
    public IReadOnlyList<string> Languages => LanguageNames.Codes;

    /// <summary>Switches the language, as its entry in the settings does.</summary>
    public void ChangeLanguage(string code) => screens.SettingsScreen.SetLanguage(code);

    /// <summary>The index of the tutorial's last step, or -1 when no tutorial is shown.</summary>
    public int TutorialLastStep => ShownTutorial()?.LastStep ?? -1;

    /// <summary>The shown tutorial's next or previous step, as its buttons give.</summary>
    public void TurnTutorial(bool forward)
    {
        if (ShownTutorial() is not { } tutorial)
            return;
        if (forward)
            tutorial.NextStep();
        else
            tutorial.PreviousStep();
    }

    private Tutorial? ShownTutorial() => screens.HelpPanel.TutorialObject?.GetComponent<Tutorial>();
}
