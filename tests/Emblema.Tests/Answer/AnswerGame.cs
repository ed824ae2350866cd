using System.Text;
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Support;

namespace Emblema.Tests.Answer;

/// <summary>
/// The real game with level 1 replaced by a small level of the given answers, the tutorial already completed (so it
/// does not cover the answer screen) and a chosen balance. Logos are opened the way a grid cell opens them.
/// </summary>
internal sealed class AnswerGame : IDisposable
{
    public const int LevelIndex = 1;
    private const string KeyboardPath = "UI/Logo/Keyboard";

    private int soundMark;

    public AnswerGame(string[] answers, int money = 25, Action<LogoData[]>? records = null, GameOptions? options = null)
    {
        var logos = new Logo[answers.Length];
        for (int i = 0; i < answers.Length; i++)
            logos[i] = new Logo(answers[i]);
        var seeded = new Dictionary<string, object>(options?.Preferences ?? new Dictionary<string, object>()) { ["t2"] = 1 };
        Game = new GameFixture((options ?? new GameOptions()) with
        {
            Preferences = seeded,
            BeforeStart = f =>
            {
                var level = f.Session.Levels[LevelIndex];
                level.Level = new Level("test", logos);
                level.LogoCount = logos.Length;
                level.UnlockCount = 0;
                options?.BeforeStart?.Invoke(f);
            },
        });
        var data = Game.Session.Levels[LevelIndex];
        data.SetDataNew();
        records?.Invoke(data.Logos!);
        Game.Session.Money = money;
        Game.Frame();
    }

    public GameFixture Game { get; private set; }

    /// <summary>Quits (so the game saves) and starts again on the same data, as a player relaunching the app.</summary>
    public void Restart()
    {
        var next = Game.Reopen();
        Game.Dispose();
        Game = next;
        MarkSounds();
    }

    public HeadlessHost Host => Game.Host;

    public AnswerScreen Screen => Game.Answer;

    public LogoData Record(int logo) => Game.Session.Levels[LevelIndex].Logos![logo];

    /// <summary>Opens a logo as its grid cell does: the level, then the logo.</summary>
    public void Open(int logo = 0)
    {
        if (Game.Session.CurrentPosition == Position.Menu)
            Game.Navigation.SelectLevel(LevelIndex);
        Game.Navigation.OpenLogo(logo);
        Game.Frame();
        MarkSounds();
    }

    /// <summary>The slots as text: each slot's character, '_' for an empty one.</summary>
    public string Slots
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var slot in Screen.VisualChars)
                sb.Append(slot.Text == AnswerRules.Empty ? '_' : slot.Text);
            return sb.ToString();
        }
    }

    /// <summary>The slots' fixed flags as text: 'x' fixed, '.' open.</summary>
    public string Fixed
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var slot in Screen.VisualChars)
                sb.Append(slot.IsDone ? 'x' : '.');
            return sb.ToString();
        }
    }

    public int Cursor => Screen.Cursor;

    /// <summary>Clicks on-screen letter keys, one after another, through the real hit testing.</summary>
    public void Tap(string letters)
    {
        foreach (var c in letters)
            Host.Click(KeyObject(char.ToLowerInvariant(c).ToString()));
    }

    public void TapKey(string name) => Host.Click(KeyObject(name));

    /// <summary>A key of the answer screen's keyboard by its object name ("q", "backspace", "accept").</summary>
    public SceneObject KeyObject(string name)
    {
        foreach (var row in Game.Find(KeyboardPath).Children)
        {
            if (row.Find(name) is { } key)
                return key;
        }
        throw new InvalidOperationException($"no key {name}");
    }

    public Button KeyButton(char letter) => KeyObject(char.ToLowerInvariant(letter).ToString()).GetComponent<Button>()!;

    /// <summary>The letters whose keys are usable, in keyboard order.</summary>
    public string UsableLetters()
    {
        var sb = new StringBuilder();
        foreach (var b in Screen.Keyboard!.LetterButtons!)
        {
            if (b.Interactable)
                sb.Append(b.GameObject.Name);
        }
        return sb.ToString();
    }

    public void MarkSounds() => soundMark = Game.Played.Count;

    /// <summary>The clips started since the last mark, and a new mark.</summary>
    public string[] Sounds()
    {
        var list = new List<string>();
        for (int i = soundMark; i < Game.Played.Count; i++)
            list.Add(Game.Played[i].Clip);
        MarkSounds();
        return [.. list];
    }

    public Color Background => Game.Engine.MainCamera!.BackgroundColor;

    public void Dispose() => Game.Dispose();
}
