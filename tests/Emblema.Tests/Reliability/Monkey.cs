using System.Text;
using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;
using Emblema.Tests.Support;

namespace Emblema.Tests.Reliability;

/// <summary>
/// A seeded random player on the real scene with the shipped content: it taps whatever can be tapped (buttons,
/// sliders, anywhere at all now and then), swipes, types letters, presses Backspace, Enter, the arrows and Escape, sometimes
/// types the right answer (so levels unlock and coins come in), and runs every frame with a random frame time.
/// When the game quits it is started again on the same profile, and what was saved must be what it loads. After
/// every step the game's rules are checked; the first broken one fails with the seed, the step and what led to it.
/// </summary>
internal sealed class Monkey : IDisposable
{
    private const int FlagsLevel = 12;
    private const string QuitButton = "Root/UI/Global/Bar/Back";
    private const string ResetYes = "Root/UI/Settings/Rows/Reset/Yes";
    private static readonly Key[] Keys = [Key.Backspace, Key.Enter, Key.Left, Key.Right, Key.Escape];

    private readonly Random rng;
    private readonly int seed;
    private readonly GameOptions options;
    private readonly bool resets;
    private readonly Queue<string> recent = new();
    private GameFixture game;
    private int step;
    private bool solvingVisit;
    private Position lastPosition = Position.Menu;
    private Observed last;

    /// <param name="resets">Whether a reset may be confirmed at all (one tap in twenty on the confirmation).</param>
    public Monkey(int seed, GameOptions options, bool resets = true)
    {
        this.seed = seed;
        this.resets = resets;
        this.options = options with { Seed = seed };
        rng = new Random(seed);
        game = new GameFixture(this.options);
        last = Snapshot();
    }

    /// <summary>How often each part of the game was reached, so a run that never got somewhere is seen.</summary>
    public Dictionary<string, int> Reached { get; } = [];

    public int Relaunches { get; private set; }

    public void Run(int steps)
    {
        for (step = 1; step <= steps; step++)
        {
            string action = "";
            try
            {
                action = Act();
                Remember(action);
                if (game.QuitRequested)
                    Relaunch();
                Check();
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"monkey seed {seed}, step {step} ({action}) on {game.Session.CurrentPosition}, after:\n  {string.Join("\n  ", recent)}\n{e}");
            }
        }
    }

    /// <summary>The game's log over every run so far (one file on the one profile).</summary>
    public string Log => game.ReadLog();

    public void Dispose() => game.Dispose();

    private string Act()
    {
        var input = game.Engine.Input;
        int roll = rng.Next(100);
        if (roll < 50 && Target() is { } target)
        {
            var r = target.Rect.World;
            // A slider is taken anywhere along its track; a button at its centre or near it.
            var at = new Vector2(r.X + r.Width * (0.3f + 0.4f * (float)rng.NextDouble()), r.Y + r.Height * (0.3f + 0.4f * (float)rng.NextDouble()));
            if (target.GetComponent<Slider>() is not null)
                at = new Vector2(r.X + r.Width * (float)rng.NextDouble(), r.Y + r.Height * 0.5f);
            Tap(at);
            return "tap " + target.Path;
        }
        if (roll < 54)
        {
            var at = new Vector2(rng.Next((int)game.Engine.CanvasWidth), rng.Next((int)game.Engine.CanvasHeight));
            if (!Allowed(game.Engine.HitTest(at)))
                return "no tap";
            Tap(at);
            return $"tap anywhere {at.X},{at.Y}";
        }
        if (roll < 58)
        {
            var from = new Vector2(rng.Next((int)game.Engine.CanvasWidth), rng.Next((int)game.Engine.CanvasHeight));
            var to = new Vector2(rng.Next((int)game.Engine.CanvasWidth), rng.Next((int)game.Engine.CanvasHeight));
            Swipe(from, to);
            return $"swipe {from.X},{from.Y} to {to.X},{to.Y}";
        }
        if (roll < 76)
        {
            char c = rng.Next(10) == 0 ? "0123456789 -&é"[rng.Next(14)] : (char)((rng.Next(2) == 0 ? 'a' : 'A') + rng.Next(26));
            input.TypeChar(c);
            Frame();
            return $"type '{c}'";
        }
        if (roll < 88)
        {
            // Escape less often than the others: on the menu it quits, and a relaunch is the slowest step.
            var key = rng.Next(10) == 0 ? Key.Escape : Keys[rng.Next(Keys.Length - 1)];
            input.PressKey(key);
            Frame();
            return "key " + key;
        }
        if (game.Session.CurrentPosition == Position.Answer && game.Answer.LogoData is { IsDone: false })
        {
            // Backspace over every slot first, so the answer lands from the first open slot on.
            var answer = game.Answer.LogoName;
            for (int i = 0; i < answer.Length; i++)
            {
                input.PressKey(Key.Backspace);
                Frame();
            }
            foreach (char c in answer)
            {
                input.TypeChar(c);
                Frame();
            }
            return "type the answer " + answer;
        }
        int frames = 1 + rng.Next(12);
        for (int i = 0; i < frames; i++)
            Frame();
        return $"wait {frames} frames";
    }

    /// <summary>
    /// Something a player could tap now: a button that takes clicks or a slider that takes drags, shown, and on top at
    /// its centre (a tile on another page of the menu, or a key under the tutorial, is out of reach). A screen is
    /// drawn first, then a control on it: the answer screen's forty keys would otherwise drown the tutorial's two
    /// buttons and the top bar's four.
    /// </summary>
    private SceneObject? Target()
    {
        var controls = new List<SceneObject>();
        foreach (var b in game.Engine.Root.GetComponentsInChildren<Button>())
        {
            if (b.CanClick)
                controls.Add(b.GameObject);
        }
        foreach (var s in game.Engine.Root.GetComponentsInChildren<Slider>())
        {
            if (s.IsActiveAndEnabled && s.Interactable)
                controls.Add(s.GameObject);
        }
        var screens = controls.GroupBy(t => string.Join('/', t.Path.Split('/').Take(3))).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => g.ToArray()).ToArray();
        for (int tries = 0; tries < 40 && screens.Length > 0; tries++)
        {
            var screen = screens[rng.Next(screens.Length)];
            var target = screen[rng.Next(screen.Length)];
            if (Allowed(target) && Reachable(target))
                return target;
        }
        return null;
    }

    /// <summary>
    /// Taps that are let through only now and then. The top bar's back button quits from the menu and a relaunch is
    /// the slowest step: one tap in four on it there (Escape quits too). A confirmed reset undoes every unlock: one
    /// in twenty, or none for a run without resets.
    /// </summary>
    private bool Allowed(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.Path == QuitButton && game.Session.CurrentPosition == Position.Menu)
                return rng.Next(4) == 0;
            if (o.Path == ResetYes)
                return resets && rng.Next(20) == 0;
        }
        return true;
    }

    private bool Reachable(SceneObject target)
    {
        for (var hit = game.Engine.HitTest(target.Rect.World.Center); hit is not null; hit = hit.Parent)
        {
            if (hit == target)
                return true;
        }
        return false;
    }

    private void Tap(Vector2 at)
    {
        var input = game.Engine.Input;
        input.PointerPosition = at;
        input.PointerHeld = true;
        Frame();
        input.PointerHeld = false;
        Frame();
    }

    private void Swipe(Vector2 from, Vector2 to)
    {
        var input = game.Engine.Input;
        input.PointerPosition = from;
        input.PointerHeld = true;
        Frame();
        int steps = 2 + rng.Next(8);
        for (int i = 1; i <= steps; i++)
        {
            input.PointerPosition = from + (to - from) * (i / (float)steps);
            Frame();
        }
        input.PointerHeld = false;
        Frame();
    }

    /// <summary>One frame with a random frame time: mostly 60 a second, sometimes none at all, sometimes a stall.</summary>
    private void Frame()
    {
        int roll = rng.Next(100);
        float dt = roll switch
        {
            < 70 => 1f / 60,
            < 78 => 0f,
            < 90 => (float)rng.NextDouble() * 0.1f,
            < 96 => 0.0001f,
            _ => 0.25f + (float)rng.NextDouble(),
        };
        game.Frame(dt);
        // A download proceeds in the background: wait for it here, so the steps after it do not depend on its speed.
        var requests = game.Download.DownloadableContentRequests;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (requests is { Count: > 0 } && DateTime.UtcNow < until)
            game.Frame(1f / 60);
    }

    /// <summary>Quits (which saves) and starts again on the same profile; the new game must hold what the old one had.</summary>
    private void Relaunch()
    {
        var before = Stored();
        game = game.Reopen(options);
        Relaunches++;
        Count("relaunch");
        Assert.Equal(before, Stored());
        solvingVisit = false;
        lastPosition = Position.Menu;
        last = Snapshot();
    }

    private void Check()
    {
        var position = game.Session.CurrentPosition;
        Assert.True(game.Session.Money >= 0, $"the balance is {game.Session.Money}");

        int sum = 0;
        for (int i = 0; i < game.Session.Levels.Length; i++)
        {
            var level = game.Session.Levels[i];
            sum += level.DoneCount;
            if (level.Logos is { Length: > 0 } records)
            {
                Assert.Equal(records.Count(r => r.IsDone), level.DoneCount);
                for (int k = 0; k < records.Length; k++)
                {
                    var r = records[k];
                    if (!r.IsDone)
                        continue;
                    Assert.False(r.UsedRevealEnds || r.UsedRemoveMistakes || r.UsedTrimKeyboard, $"solved logo {k} of level {i} has tool flags");
                    Assert.Equal("1", r.ToString());
                    // Opening a solved logo lays out its slots from the pre-filled characters (and keeps those flags
                    // in memory); nothing else may be fixed on it.
                    if (r.DoneChars is { } done)
                        Assert.Equal(level.Level!.Logos[k].Name.Select(LogoData.IsPrefilled), done);
                }
            }
            else if (level.Downloadable)
            {
                var held = level.GetData();
                Assert.Equal(held == "3" ? level.LogoCount : held.Split('x').Take(level.LogoCount).Count(p => p == "1"), level.DoneCount);
            }
        }
        Assert.Equal(sum, game.Session.Points);

        // The shown screen is the one the position names, and the open level and logo go with it.
        Assert.Equal(position == Position.Menu, game.Menu.GameObject.ActiveInHierarchy);
        Assert.Equal(position == Position.Level, game.Grid.GameObject.ActiveInHierarchy);
        Assert.Equal(position == Position.Answer, game.Answer.GameObject.ActiveInHierarchy);
        Assert.Equal(position != Position.Menu, game.Session.CurrentLevel >= 0);
        Assert.Equal(position == Position.Answer, game.Session.CurrentLogo >= 0);

        var logo = game.Answer;
        if (position == Position.Answer)
        {
            if (lastPosition != Position.Answer)
                solvingVisit = false;
            if (logo.LogoData is { IsDone: true } && !solvingVisit && lastPosition == Position.Answer && last.Points < game.Session.Points)
                solvingVisit = true;
            if (!solvingVisit)
            {
                int cursors = logo.VisualChars.Count(s => Component.Exists(s) && s.Background is { } bg && bg.IsActiveAndEnabled
                    && bg.Color == s.CursorActive && s.CursorActive != s.Cursor);
                Assert.True(cursors <= 1, $"{cursors} slots look like the cursor");
            }
        }
        Observe(position);
        lastPosition = position;
    }

    private void Observe(Position position)
    {
        var now = Snapshot();
        Count("on " + position);
        if (game.SettingsScreen.GameObject.ActiveInHierarchy)
            Count("settings shown");
        if (game.Session.HelpStatus == HelpStatus.Generic)
            Count("help shown");
        if (game.Session.HelpStatus == HelpStatus.Tutorial)
            Count("tutorial shown");
        if (game.Session.IsTutorialDone)
            Count("tutorial completed");
        if (now.Points > last.Points)
            Count("logo solved");
        if (now.Money < last.Money && now.Money != 10)
            Count("hint bought");
        if (now.Fresh && !last.Fresh && now.Money == 10)
            Count("progress reset");
        if (now.Skin != last.Skin)
            Count("theme changed");
        if (now.Lang != last.Lang)
            Count("language changed");
        if (now.Quality != last.Quality)
            Count("quality changed");
        if (now.Volume != last.Volume)
            Count("volume changed");
        if (now.Keyboard != last.Keyboard)
            Count("keyboard height changed");
        if (game.Session.CurrentLevel >= 2)
            Count("level 2 or later open");
        if (game.Session.Levels[FlagsLevel].Level is not null)
            Count("flags loaded");
        last = now;
    }

    private Observed Snapshot()
    {
        bool fresh = game.Session.Levels.Skip(1).All(l => l.GetData() == "2");
        return new(game.Session.Money, game.Session.Points, game.Settings.SkinId, game.Settings.LangCode, game.Settings.Quality,
            game.Audio.Volume, game.Settings.KeyboardLevel, fresh);
    }

    /// <summary>Everything a relaunch must keep: balance, every stored level record, the settings that are saved, the tutorial.</summary>
    private string Stored()
    {
        var text = new StringBuilder();
        text.Append(game.Session.Money).Append('|').Append(game.Session.IsTutorialDone).Append('|')
            .Append(game.Settings.SkinId).Append('|').Append(game.Settings.LangCode).Append('|')
            // A level below 2 is stored as chosen and read back as 2.
            .Append(Math.Clamp(game.Settings.Quality, 2, 4)).Append('|')
            .Append(game.Audio.Volume.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var level in game.Session.Levels.Skip(1))
            text.Append('|').Append(level.GetData());
        return text.ToString();
    }

    private void Count(string what) => Reached[what] = Reached.GetValueOrDefault(what) + 1;

    private void Remember(string action)
    {
        recent.Enqueue($"{step}: {action}");
        if (recent.Count > 12)
            recent.Dequeue();
    }

    /// <summary>What one step is compared with the one before by, to see what the step reached.</summary>
    private readonly record struct Observed(int Money, int Points, int Skin, string Lang, int Quality, float Volume, int Keyboard, bool Fresh);
}
