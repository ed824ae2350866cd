using Emblema.Core;

namespace Emblema.Answer;

// Geometry from the keyboard height, and colours from the theme.
public sealed partial class AnswerScreen
{
    private const float ContentTop = AnswerLayout.ContentTop;

    /// <summary>
    /// Places the keyboard in the bottom h of the screen, the letter row above it and the logo area above that, with
    /// the free height between the keyboard and the content top shared out as gaps of g = (1 − h − 0.16) / 12.
    /// On the landscape canvas the keyboard fills the bottom 1.4 h of the right column with the letter row centred
    /// in the height above it, and the logo area is a square in the middle of the left column; both places are set
    /// at once, so turning the window changes nothing but which one is drawn.
    /// </summary>
    public void RefreshLayout()
    {
        SetPortraitLayout();
        SetLandscapeLayout();
    }

    private void SetPortraitLayout()
    {
        float h = Session.Settings.KeyboardHeight;
        float g = (1 - h - 0.16f) * 0.25f / 3;
        if (LogoArea is { } area)
        {
            area.AnchorMin = new Vector2(0.5f, g + (h + g + 0.06f));
            area.AnchorMax = new Vector2(0.5f, ContentTop - g);
        }
        CharsPanel.AnchorMin = new Vector2(0, h + g);
        CharsPanel.AnchorMax = new Vector2(1, h + g + 0.05f);
        Keyboard.Rect.AnchorMax = new Vector2(1, h);
    }

    private void SetLandscapeLayout()
    {
        float k = AnswerLayout.KeyboardHeight(Session.Settings.KeyboardHeight, Arrangement.Landscape);
        float row = AnswerLayout.LandscapeRowHeight;
        if (LogoArea is { } area)
        {
            var centre = new Vector2(AnswerLayout.LogoColumnCentre, ContentTop * 0.5f);
            float side = AnswerLayout.LandscapeLogoSide;
            area.Landscape = new Placement(centre, centre, Vector2.Half, Vector2.Zero, new Vector2(side, side));
        }
        float y0 = k + (ContentTop - k - row) * 0.5f;
        CharsPanel.Landscape = CharsPanel.Portrait with
        {
            AnchorMin = new Vector2(AnswerLayout.KeyboardLeft, y0),
            AnchorMax = new Vector2(1, y0 + row),
        };
        Keyboard.Rect.SetLandscapeAnchors(AnswerLayout.KeyboardLeft, 0, 1, k);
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
        Keyboard.ApplySkin(skin);
    }

    /// <summary>The logo area: the rectangle the logo picture sits in.</summary>
    private LayoutRect? LogoArea => Icon.GameObject.Parent?.Rect;
}
