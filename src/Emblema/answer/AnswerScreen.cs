using Emblema.Core;

namespace Emblema.Answer;

/// <summary>
/// The answer screen: the logo, one letter slot per character of its answer, the cursor, the keys and the comparison
/// of the typed text with the answer. One instance serves every logo; nothing of a logo survives leaving it but
/// what its progress record holds (solved, tools used, fixed characters).
/// </summary>
public sealed partial class AnswerScreen : Component
{
    private readonly Func<SceneObject, LetterSlot> buildSlot;

    /// <summary>A screen that makes each letter slot under the row with <paramref name="buildSlot"/>.</summary>
    public AnswerScreen(Func<SceneObject, LetterSlot> buildSlot) => this.buildSlot = buildSlot;

    public GameSession Session = null!;

    /// <summary>Whether the top bar's counter box should be wide: true while an unsolved logo is open.</summary>
    public event Action<bool>? WideCounter;

    /// <summary>A solved logo earned a coin, which flies from this point (reference units) to the counter.</summary>
    public event Action<Vector2>? CoinEarned;

    /// <summary>A tool the balance does not pay for was tapped; this many coins are missing.</summary>
    public event Action<int>? CoinsShort;

    public Image? Icon;
    public Logo? Logo;
    public LogoData? LogoData;
    public int CurrentLogoCategory;
    public int CurrentLogoId;
    public string LogoName = "";
    public ToolButton? RevealEndsButton;
    public ToolButton? RevealAnswerButton;
    public ToolButton? RemoveMistakesButton;
    public ToolButton? TrimKeyboardButton;
    public int LogoLength;
    public LetterSlot[] VisualChars = [];
    public LayoutRect? CharsPanel;
    public int Cursor = -1;
    public Keyboard? Keyboard;
    public bool ShowsError;
    public Color MainBackgroundColor;
    public UiSkin? Skin;

    /// <summary>Shakes the letter row when a complete answer is wrong.</summary>
    public Shake? RowShake;

    /// <summary>Opens logo <paramref name="id"/> of level <paramref name="category"/>; the screen is already shown.</summary>
    public void DrawIcon(int category, int id)
    {
        var level = Session.Levels[category];
        LogoData = level.Logos![id];
        Logo = level.Level!.Logos[id];
        CurrentLogoCategory = category;
        CurrentLogoId = id;
        // Invariant casing: the device's culture must not change the answer (a Turkish "i" has no key to match).
        LogoName = Logo.Name.ToUpperInvariant();
        ShowsError = false;
        LogoLength = LogoName.Length;
        SetupChars();
        if (Icon is not null)
            Icon.Picture = Logo.GetSprite(LogoData.IsDone, Session.Settings.Skin.IsDark);
        if (LogoData.UsedRemoveMistakes)
            LogoData.UsedRemoveMistakes = false;
        if (!LogoData.IsDone && LogoData.UsedTrimKeyboard)
            ApplyTrimmedKeyboard();
        else
            Keyboard?.EnableChar();
        RefreshTools();
        WideCounter?.Invoke(!LogoData.IsDone);
    }

    /// <summary>Hands the session to the screen and its tools.</summary>
    public void Connect(GameSession session)
    {
        Session = session;
        foreach (var tool in Tools)
        {
            if (tool is not null)
                tool.Screen = this;
        }
        if (Keyboard is not null)
            Keyboard.Session = session;
    }

    /// <summary>Leaves the screen: the animations stop and everything they changed is put back.</summary>
    public void OnClose()
    {
        StopAllRoutines();
        RowShake?.Stop();
        if (Icon is not null)
            Icon.Rect.LocalScale = Vector2.One;
        if (Engine.MainCamera is { } cam)
            cam.BackgroundColor = MainBackgroundColor;
        GameObject.SetActive(false);
    }

    internal void SetupChars()
    {
        var chars = LogoName.ToCharArray();
        Cursor = -1;
        foreach (var slot in VisualChars)
        {
            if (Exists(slot))
                SceneObject.Destroy(slot.GameObject);
        }
        var data = LogoData!;
        // Flags of another length (a record written for a different answer) would index past the slots: start over.
        if (data.DoneChars is null || data.DoneChars.Length != LogoLength)
            data.SetSpecialCharsDone(chars);
        VisualChars = new LetterSlot[LogoLength];
        var row = CharsPanel!.Owner;
        bool solved = data.IsDone;
        for (int i = 0; i < LogoLength; i++)
        {
            var slot = buildSlot(row);
            slot.Picked += SetCursor;
            VisualChars[i] = slot;
            if (solved)
                slot.Setup(chars[i], true, 0);
            else
                slot.Setup(chars[i], data.DoneChars![i], i);
            if (Skin is not null)
                slot.SetColors(Skin.LogoCharBackground, Skin.LogoCharBackgroundActive, Skin.LogoCharText);
        }
        if (!solved)
            CursorAtStart();
        Engine.Layout();
    }

    internal void SetCursor(int newCursorPosition)
    {
        if (newCursorPosition == Cursor)
            return;
        if (Cursor >= 0)
            VisualChars[Cursor].IsCursor = false;
        Cursor = newCursorPosition;
        VisualChars[Cursor].IsCursor = true;
    }

    internal void CursorAtStart()
    {
        if (LogoLength <= 0)
            return;
        for (int i = 0; i < LogoLength; i++)
        {
            if (!IsFixed(i))
            {
                SetCursor(i);
                return;
            }
        }
    }

    /// <summary>Moves to the next open slot; compares the answer when it runs past the end or lands on a filled slot.</summary>
    internal bool NextCursorPosition()
    {
        for (int n = Cursor + 1; n < LogoLength; n++)
        {
            if (IsFixed(n))
                continue;
            SetCursor(n);
            if (VisualChars[n].Text != LetterSlot.Empty)
                ControlResult();
            return true;
        }
        ControlResult();
        return false;
    }

    /// <summary>The next open slot after the cursor, for the arrow keys: it moves, it never compares.</summary>
    internal bool CursorToNextOpen()
    {
        for (int n = Cursor + 1; n < LogoLength; n++)
        {
            if (!IsFixed(n))
            {
                SetCursor(n);
                return true;
            }
        }
        return false;
    }

    internal void CursorAtEnd()
    {
        for (int n = LogoLength - 1; n >= 0; n--)
        {
            if (!IsFixed(n))
            {
                SetCursor(n);
                return;
            }
        }
    }

    internal bool PreviousCursorPosition()
    {
        for (int n = Cursor - 1; n >= 0; n--)
        {
            if (!IsFixed(n))
            {
                SetCursor(n);
                return true;
            }
        }
        return false;
    }

    internal void ClearChars()
    {
        for (int i = 0; i < LogoLength; i++)
        {
            if (!IsFixed(i))
                VisualChars[i].Text = LetterSlot.Empty;
        }
    }

    private bool IsFixed(int i) => LogoData?.DoneChars is { } done && i < done.Length && done[i];
}
