using Emblema.Core;
using Emblema.Menus;
using Emblema.Settings;

namespace Emblema.Answer;

/// <summary>
/// The on-screen keyboard: takes its colours from the theme and switches letter keys between usable and unusable.
/// The answer screen's keyboard also lets the physical keyboard press its keys; the settings screen's preview does not.
/// </summary>
public sealed class Keyboard : Component
{
    public Image? keyAccept;
    public Image? keyBack;
    public Image? keyBackspace;
    public Image? keyboardLine;
    public Button[]? chButtons;

    /// <summary>
    /// Symbols of the special keys other than backspace: in the key text colour, or in the key colour where that reads
    /// better on the key (the back and accept keys have colours of their own).
    /// </summary>
    public Image[] symbols = [];

    /// <summary>The keys the physical Backspace and Enter press.</summary>
    public Button? backspaceKey;
    public Button? acceptKey;

    /// <summary>True on the answer screen's keyboard: typed letters, Backspace and Enter press its keys.</summary>
    public bool takesPhysicalKeys;

    public void ApplySkin(UiSkin skin)
    {
        foreach (var image in GetComponentsInChildren<Image>())
            image.color = skin.keyBackground;
        if (GetComponent<Image>() is { } own)
            own.color = skin.keyBoardBackground;
        foreach (var label in GetComponentsInChildren<Label>())
            label.color = skin.keyText;
        if (keyBackspace is not null)
            keyBackspace.color = skin.keyText;
        if (keyboardLine is not null)
            keyboardLine.color = skin.keyBackgroundAccept;
        if (keyAccept is not null)
            keyAccept.color = skin.keyBackgroundAccept;
        if (keyBack is not null)
            keyBack.color = skin.keyBackBackground;
        foreach (var symbol in symbols)
        {
            var key = symbol.gameObject.Parent?.GetComponent<Image>()?.color ?? skin.keyBackground;
            symbol.color = Contrast(skin.keyText, key) >= Contrast(skin.keyBackground, key) ? skin.keyText : skin.keyBackground;
        }
        chButtons ??= GetComponentsInChildren<Button>();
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
        if (!takesPhysicalKeys || !AcceptsPhysicalKeys())
            return;
        var input = Engine.Input;
        var typed = input.Typed;
        for (int i = 0; i < typed.Count; i++)
        {
            if (FindKey(char.ToLowerInvariant(typed[i])) is { CanClick: true } key)
                key.Press();
        }
        if (input.GetKeyDown(Key.Backspace) && backspaceKey is { CanClick: true })
            backspaceKey.Press();
        if (input.GetKeyDown(Key.Enter) && acceptKey is { CanClick: true })
            acceptKey.Press();
    }

    /// <summary>Only while the answer screen is the player's screen: no help page, tutorial or settings over it.</summary>
    private static bool AcceptsPhysicalKeys()
    {
        if (GameManager.curentPosition != Position.editor || UIHelp.status != UIHelp.Status.none)
            return false;
        return UIManager.baseScr?.uiSettings is not { } settings || !settings.gameObject.ActiveInHierarchy;
    }

    /// <summary>The contrast ratio of two colours by their relative luminance (1 to 21).</summary>
    private static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    private Button? FindKey(char lower)
    {
        if (chButtons is null)
            return null;
        foreach (var b in chButtons)
        {
            var name = b.gameObject.Name;
            if (name.Length == 1 && name[0] == lower)
                return b;
        }
        return null;
    }

    private void SetAllChars(bool usable)
    {
        if (chButtons is null)
            return;
        foreach (var b in chButtons)
            b.Interactable = usable;
    }
}
