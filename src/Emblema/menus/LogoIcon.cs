using Emblema.Core;

namespace Emblema.Menus;

/// <summary>One cell of the logo grid: background, logo picture and a solved marker.</summary>
public sealed class LogoIcon : Component
{
    /// <summary>Share of a cell's side the logo picture takes (centred).</summary>
    public const float IconShare = 0.72f;

    /// <summary>The solved marker's size in reference units.</summary>
    private const float MarkerSize = 24;

    private readonly Picture? tick;
    private readonly Picture? cross;

    // The theme the cell was filled under: its pictures are those for a dark or a light background.
    private bool dark;

    private LogoIcon(Image background, Image icon, Image corner, Image mark, Picture? tick, Picture? cross)
    {
        Background = background;
        Icon = icon;
        Corner = corner;
        Mark = mark;
        this.tick = tick;
        this.cross = cross;
    }

    /// <summary>A tap on the cell: the index of its logo in the level.</summary>
    public event Action<int>? Picked;

    public Image Background { get; }

    public Image Icon { get; }

    public Image Corner { get; }

    /// <summary>The symbol on the marker: a tick for a solved logo, a cross otherwise.</summary>
    public Image Mark { get; }

    public Logo? Logo { get; private set; }

    public int Index { get; private set; }

    /// <summary>One cell under the grid's content; the background picture comes from the theme when it is filled.</summary>
    public static LogoIcon Build(SceneObject content, GameAssets assets)
    {
        // Made whole before it joins the grid, so it wakes with all its parts.
        var cell = new SceneObject("LogoCell");
        var background = Ui.Image(cell, Color.Gray, raycast: true);
        const float inset = (1 - IconShare) / 2;
        var icon = Ui.Image(Ui.Node(cell, "Icon", inset, inset, 1 - inset, 1 - inset), Color.White);
        icon.PreserveAspect = true;

        // The marker sits in the cell's own corner, outside the picture's area, so it never hides a flag's corner.
        var cornerObject = Ui.Node(cell, "Corner", 0.92f, 0.92f, 0.92f, 0.92f);
        cornerObject.Rect.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        var corner = Ui.Image(cornerObject, Color.Red, assets.Ui("circle"));
        cornerObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.35f);
        // Black reads on both the green and the red disc.
        var mark = Ui.Image(Ui.Node(cornerObject, "Mark", 0.2f, 0.2f, 0.8f, 0.8f), Color.Black, assets.Ui("close"));
        var logoIcon = cell.AddComponent(new LogoIcon(background, icon, corner, mark, assets.Ui("check"), assets.Ui("close")));
        Ui.Button(cell, logoIcon.OnClick);
        cell.SetParent(content);
        return logoIcon;
    }

    public void FullFill(Logo st, bool isDone, int i, UiSkin skin)
    {
        Index = i;
        Logo = st;
        dark = skin.IsDark;
        Background.Picture = skin.GetLevelLogoBackground(Engine.Services.Rng);
        Background.Color = skin.LevelIconBackground;
        Icon.Picture = st.GetSprite(isDone, dark);
        SetMarker(isDone);
    }

    public void Enable()
    {
        SetMarker(true);
        if (Logo is not null)
            Icon.Picture = Logo.GetSprite(true, dark);
    }

    public void OnClick() => Picked?.Invoke(Index);

    private void SetMarker(bool done)
    {
        Corner.Color = done ? Color.Green : Color.Red;
        Mark.Picture = done ? tick : cross;
    }
}
