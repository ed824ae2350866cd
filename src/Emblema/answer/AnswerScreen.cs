using Emblema.Core;

namespace Emblema.Answer;

/// <summary>
/// The answer screen: the logo, one letter slot per character of its answer, the cursor, the keys and the comparison
/// of the typed text with the answer. One instance serves every logo; nothing of a logo survives leaving it but
/// what its progress record holds (solved, tools used, fixed characters).
/// </summary>
// partial: the view in four files by job (keys, tool row, layout, feedback); the rules are AnswerRules.
public sealed partial class AnswerScreen : Component
{
    private readonly Func<SceneObject, LetterSlot> buildSlot;

    /// <summary>A screen with its tool row that makes each letter slot under the letter row with <paramref name="buildSlot"/>.</summary>
    public AnswerScreen(GameSession session, Func<SceneObject, LetterSlot> buildSlot, ToolButton[] tools, Image icon, LayoutRect charsPanel, Shake rowShake, Keyboard keyboard)
    {
        Session = session;
        this.buildSlot = buildSlot;
        Tools = tools;
        Icon = icon;
        CharsPanel = charsPanel;
        RowShake = rowShake;
        Keyboard = keyboard;
        keyboard.LetterPressed += Key;
        keyboard.BackspacePressed += KeyBackspace;
        keyboard.ClearPressed += KeyClear;
        keyboard.BackPressed += KeyBack;
        keyboard.AcceptPressed += KeyAccept;
        foreach (var tool in tools)
        {
            tool.Used += UseTool;
            tool.Refused += ToolRefused;
        }
        Rules.KeyboardTrimmed += ApplyTrimmedKeyboard;
        Rules.LetterChanged += i => VisualChars[i].Text = Rules.Letter(i);
        Rules.LetterFixed += i => VisualChars[i].SetCharacterDone(true);
        Rules.CursorMoved += MoveCursorMark;
        Rules.Compared += right =>
        {
            if (IsRanked)
                SendRankedAnswer();
            else if (right)
                Success();
            else
                Error(true);
        };
    }

    /// <summary>The open answer's slots, cursor, comparison and tools; the screen shows what they do.</summary>
    public AnswerRules Rules { get; } = new();

    public GameSession Session { get; }

    /// <summary>Whether the top bar's counter box should be wide: true while an unsolved logo is open.</summary>
    public event Action<bool>? WideCounter;

    /// <summary>A solved logo earned a coin, which flies from this point (reference units) to the counter.</summary>
    public event Action<Vector2>? CoinEarned;

    /// <summary>A tool the balance does not pay for was tapped; this many coins are missing.</summary>
    public event Action<int>? CoinsShort;

    public Image Icon { get; }
    public Logo? Logo { get; private set; }

    public LogoData? LogoData => Rules.Record;

    /// <summary>The open logo; what a solve is credited to.</summary>
    public LogoRef Current { get; private set; }

    public string LogoName => Rules.Answer;

    /// <summary>The hint tools' buttons, in the row's order.</summary>
    public ToolButton[] Tools { get; }

    public int LogoLength => Rules.Length;

    public LetterSlot[] VisualChars { get; private set; } = [];

    public LayoutRect CharsPanel { get; }

    /// <summary>
    /// Where the letter row stands on screen: its band, grown to take in its slots (a long name wraps onto lines above
    /// and below the band).
    /// </summary>
    public RectF LettersBounds
    {
        get
        {
            var r = CharsPanel.World;
            float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
            foreach (var slot in VisualChars)
            {
                if (!Exists(slot) || slot.Rect.World.Width <= 0)
                    continue;
                var s = slot.Rect.World;
                (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.XMax), MathF.Max(y1, s.YMax));
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int Cursor => Rules.Cursor;

    public Keyboard Keyboard { get; }
    public bool ShowsError;
    public Color MainBackgroundColor;
    public UiSkin? Skin;

    /// <summary>Shakes the letter row when a complete answer is wrong.</summary>
    public Shake RowShake { get; }

    /// <summary>Opens logo <paramref name="id"/> of level <paramref name="category"/>; the screen is already shown.</summary>
    public void DrawIcon(int category, int id)
    {
        IsRanked = false;
        var level = Session.Levels[category];
        var record = level.Logos![id];
        Logo = level.Level!.Logos[id];
        Current = new LogoRef(category, id);
        ShowsError = false;
        // Invariant casing: the device's culture must not change the answer (a Turkish "i" has no key to match).
        SetupChars(Logo.Name.ToUpperInvariant(), record);
        Icon.Picture = Logo.GetSprite(record.IsDone, Session.Settings.Skin.IsDark);
        Icon.Color = Color.White;
        if (Rules.IsKeyboardTrimmed)
            ApplyTrimmedKeyboard();
        else
            Keyboard.EnableChar();
        RefreshTools();
        WideCounter?.Invoke(!record.IsDone);
    }

    /// <summary>Leaves the screen: the animations stop and everything they changed is put back.</summary>
    public void OnClose()
    {
        StopAllRoutines();
        RowShake.Stop();
        Icon.Rect.LocalScale = Vector2.One;
        if (Engine.MainCamera is { } cam)
            cam.BackgroundColor = MainBackgroundColor;
        GameObject.SetActive(false);
    }

    private void SetupChars(string answer, LogoData record)
    {
        foreach (var slot in VisualChars)
        {
            if (Exists(slot))
                SceneObject.Destroy(slot.GameObject);
        }
        Rules.Open(answer, record);
        VisualChars = new LetterSlot[LogoLength];
        var row = CharsPanel.Owner;
        bool solved = record.IsDone;
        for (int i = 0; i < LogoLength; i++)
        {
            var slot = buildSlot(row);
            slot.Picked += Rules.MoveTo;
            VisualChars[i] = slot;
            if (solved)
                slot.Setup(answer[i], true, 0);
            else
                slot.Setup(answer[i], Rules.IsFixed(i), i);
            if (Skin is not null)
                slot.SetColors(Skin.LogoCharBackground, Skin.LogoCharBackgroundActive, Skin.LogoCharText);
        }
        if (!solved)
            Rules.MoveToStart();
        Engine.Layout();
    }

    private void MoveCursorMark(int from, int to)
    {
        if (from >= 0)
            VisualChars[from].IsCursor = false;
        VisualChars[to].IsCursor = true;
    }

}
