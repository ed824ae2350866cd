using Emblema.Core;

namespace Emblema.Answer;

// Geometry from the keyboard height, and colours from the theme.
public sealed partial class AnswerScreen
{
    /// <summary>The top of the answer screen's content, as a fraction of the screen height; the top bar lies above.</summary>
    private const float ContentTop = 0.84f;

    /// <summary>
    /// Places the keyboard in the bottom h of the screen, the letter row above it and the logo area above that, with
    /// the free height between the keyboard and the content top shared out as gaps of g = (1 − h − 0.16) / 12.
    /// </summary>
    public void RefreshLayout()
    {
        float h = Session.Settings.KeyboardHeight;
        float g = (1 - h - 0.16f) * 0.25f / 3;
        if (LogoArea is { } area)
        {
            area.AnchorMin = new Vector2(0.5f, g + (h + g + 0.06f));
            area.AnchorMax = new Vector2(0.5f, ContentTop - g);
        }
        if (CharsPanel is not null)
        {
            CharsPanel.AnchorMin = new Vector2(0, h + g);
            CharsPanel.AnchorMax = new Vector2(1, h + g + 0.05f);
        }
        if (Keyboard is not null)
            Keyboard.Rect.AnchorMax = new Vector2(1, h);
    }

    public void RefreshTheme(UiSkin skin)
    {
        this.Skin = skin;
        MainBackgroundColor = skin.BaseBackgroundColor;
        if (Engine.MainCamera is { } cam)
            cam.BackgroundColor = skin.BaseBackgroundColor;
        foreach (var tool in Tools)
            tool?.SetStyle(skin.ToolBackground, skin.ToolContent);
        if (LogoArea?.Owner.GetComponent<Image>() is { } areaImage)
            areaImage.Color = skin.LogoBackground;
        foreach (var slot in VisualChars)
        {
            if (Exists(slot))
                slot.SetColors(skin.LogoCharBackground, skin.LogoCharBackgroundActive, skin.LogoCharText);
        }
        Keyboard?.ApplySkin(skin);
    }

    /// <summary>The logo area: the rectangle the logo picture sits in.</summary>
    private LayoutRect? LogoArea => Icon?.GameObject.Parent?.Rect;
}
