using Emblema.Core;

namespace Emblema.Answer;

/// <summary>
/// The on-screen keyboard: takes its colours from the theme and switches letter keys between usable and unusable.
/// The answer screen's keyboard also lets the physical keyboard press its keys; the settings screen's preview does not.
/// </summary>
public sealed class Keyboard : Component
{
    public Image? KeyAccept;
    public Image? KeyBack;
    public Image? KeyBackspace;
    public Image? KeyboardLine;
    public Button[]? LetterButtons;

    /// <summary>
    /// Symbols of the special keys other than backspace: in the key text colour, or in the key colour where that reads
    /// better on the key (the back and accept keys have colours of their own).
    /// </summary>
    public Image[] Symbols = [];

    /// <summary>The keys the physical Backspace and Enter press.</summary>
    public Button? BackspaceKey;
    public Button? AcceptKey;

    // The answer screen's, given with the session: while it is open the keys are not the answer screen's.
    private readonly SceneObject? settingsPanel;

    /// <summary>
    /// The answer screen's keyboard, given the session and the settings' panel, takes the physical keys while the
    /// answer screen is in front; the settings' preview (neither) only shows.
    /// </summary>
    public Keyboard(GameSession? session, SceneObject? settingsPanel)
    {
        Session = session;
        this.settingsPanel = settingsPanel;
    }

    /// <summary>True on the answer screen's keyboard: typed letters, Backspace and Enter press its keys.</summary>
    public bool TakesPhysicalKeys => Session is not null;

    public GameSession? Session { get; }

    /// <summary>A letter key was pressed (its upper-case letter).</summary>
    public event Action<string>? LetterPressed;

    public event Action? BackspacePressed;

    public event Action? ClearPressed;

    public event Action? BackPressed;

    public event Action? AcceptPressed;

    public void PressLetter(string letter) => LetterPressed?.Invoke(letter);

    public void PressBackspace() => BackspacePressed?.Invoke();

    public void PressClear() => ClearPressed?.Invoke();

    public void PressBack() => BackPressed?.Invoke();

    public void PressAccept() => AcceptPressed?.Invoke();

    public void ApplySkin(UiSkin skin)
    {
        foreach (var image in GetComponentsInChildren<Image>())
            image.Color = skin.KeyBackground;
        if (GetComponent<Image>() is { } own)
            own.Color = skin.KeyboardBackground;
        foreach (var label in GetComponentsInChildren<Label>())
            label.Color = skin.KeyText;
        if (KeyBackspace is not null)
            KeyBackspace.Color = skin.KeyText;
        if (KeyboardLine is not null)
            KeyboardLine.Color = skin.KeyBackgroundAccept;
        if (KeyAccept is not null)
            KeyAccept.Color = skin.KeyBackgroundAccept;
        if (KeyBack is not null)
            KeyBack.Color = skin.KeyBackBackground;
        foreach (var symbol in Symbols)
        {
            var key = symbol.GameObject.Parent?.GetComponent<Image>()?.Color ?? skin.KeyBackground;
            symbol.Color = Color.ContrastRatio(skin.KeyText, key) >= Color.ContrastRatio(skin.KeyBackground, key) ? skin.KeyText : skin.KeyBackground;
        }
        LetterButtons ??= GetComponentsInChildren<Button>();
    }

    /// <summary>Makes the first letter key named by the character's lower case usable.</summary>
    public void EnableChar(char ch)
    {
        // Invariant casing: under a Turkish locale "I" would lower to a dotless i and find no key.
        if (FindKey(char.ToLowerInvariant(ch)) is { } key)
            key.Interactable = true;
    }

    public void DisableAllChars() => SetAllChars(false);

    public void EnableChar() => SetAllChars(true);

    public override void Update()
    {
        if (!TakesPhysicalKeys || !AcceptsPhysicalKeys())
            return;
        var input = Engine.Input;
        var typed = input.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            if (FindKey(char.ToLowerInvariant(typed[i])) is { CanClick: true } key)
                key.Press();
        }
        if (input.GetKeyDown(Key.Backspace) && BackspaceKey is { CanClick: true })
            BackspaceKey.Press();
        if (input.GetKeyDown(Key.Enter) && AcceptKey is { CanClick: true })
            AcceptKey.Press();
    }

    /// <summary>Only while the answer screen is the player's screen: no help page, tutorial or settings over it.</summary>
    internal bool AcceptsPhysicalKeys()
    {
        if (Session is null || Session.CurrentPosition != Position.Answer || Session.HelpStatus != HelpStatus.None)
            return false;
        return settingsPanel is null || !settingsPanel.ActiveInHierarchy;
    }

    private Button? FindKey(char lower)
    {
        if (LetterButtons is null)
            return null;
        foreach (var b in LetterButtons)
        {
            var name = b.GameObject.Name;
            if (name.Length == 1 && name[0] == lower)
                return b;
        }
        return null;
    }

    private void SetAllChars(bool usable)
    {
        if (LetterButtons is null)
            return;
        foreach (var b in LetterButtons)
            b.Interactable = usable;
    }
}
