using Emblema.Settings;

namespace Emblema.Answer;

// Geometry from the keyboard height, and colours from the theme.
public sealed partial class UILogo
{
    /// <summary>The top of the answer screen's content, as a fraction of the screen height; the top bar lies above.</summary>
    private const float ContentTop = 0.84f;

    /// <summary>
    /// Places the keyboard in the bottom h of the screen, the letter row above it and the logo area above that, with
    /// the free height between the keyboard and the content top shared out as gaps of g = (1 − h − 0.16) / 12.
    /// </summary>
    public void RefreshLayout()
    {
        float h = SettingsManager.KeyboardHeight;
        float g = (1 - h - 0.16f) * 0.25f / 3;
        if (LogoArea is { } area)
        {
            area.AnchorMin = new Vector2(0.5f, g + (h + g + 0.06f));
            area.AnchorMax = new Vector2(0.5f, ContentTop - g);
        }
        if (charsPannel is not null)
        {
            charsPannel.AnchorMin = new Vector2(0, h + g);
            charsPannel.AnchorMax = new Vector2(1, h + g + 0.05f);
        }
        if (keyboard is not null)
            keyboard.rect.AnchorMax = new Vector2(1, h);
    }

    public void RefreshTheme(UiSkin skin)
    {
        this.skin = skin;
        mainBackgroundColor = skin.baseBackgroundColor;
        if (ScreenCamera is { } cam)
            cam.backgroundColor = skin.baseBackgroundColor;
        foreach (var tool in Tools)
            tool?.SetStyle(skin.editorToolBackground, skin.editorToolContent);
        if (LogoArea?.Owner.GetComponent<Image>() is { } areaImage)
            areaImage.color = skin.logoBackground;
        foreach (var slot in visualChars)
        {
            if (Exists(slot))
                slot.SetColors(skin.logoCharBg, skin.logoCharBgActive, skin.logoCharText);
        }
        keyboard?.ApplySkin(skin);
    }

    /// <summary>The logo area: the rectangle the logo picture sits in.</summary>
    private LayoutRect? LogoArea => icon?.gameObject.Parent?.Rect;
}
