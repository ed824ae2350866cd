using Emblema.Settings;

namespace Emblema.Answer;

/// <summary>The on-screen keyboard: colours from the theme, and letter keys made usable or unusable.</summary>
public sealed class Keyboard : Component
{
    public Image? keyAccept;
    public Image? keyBack;
    public Image? keyBackspace;
    public Image? keyboardLine;
    public Button[]? chButtons;

    public void ApplySkin(UiSkin skin) => _ = skin;

    public void EnableChar(char ch) => _ = ch;

    public void DisableAllChars()
    {
    }

    public void EnableChar()
    {
    }
}
