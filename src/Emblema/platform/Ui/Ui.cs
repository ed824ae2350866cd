namespace Emblema.Platform.Ui;

/// <summary>
/// Small builders for the authored scene, so every screen is written the same way: an object anchored as fractions
/// of its parent, then the image, label or button on it.
/// </summary>
public static class Ui
{
    /// <summary>A new object under a parent, anchored to the band (minX, minY)–(maxX, maxY) of it, with no offsets.</summary>
    public static SceneObject Node(SceneObject parent, string name, float minX = 0, float minY = 0, float maxX = 1, float maxY = 1)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(minX, minY, maxX, maxY);
        return o;
    }

    /// <summary>An object of a fixed pixel size centred on an anchor point of its parent.</summary>
    public static SceneObject Sized(SceneObject parent, string name, float anchorX, float anchorY, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2(anchorX, anchorY);
        o.Rect.SizeDelta = new Vector2(width, height);
        return o;
    }

    public static Image Image(SceneObject o, Color color, Picture? picture = null, float sliceBorder = 0, bool raycast = false)
    {
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Picture = picture;
        img.SliceBorder = sliceBorder;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Label Label(SceneObject o, string text, int size, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.MaxSize = size;
        l.Color = color;
        l.Alignment = align;
        l.Bold = bold;
        return l;
    }

    /// <summary>A label that shrinks to fit its rectangle, never above maxSize.</summary>
    public static Label FitLabel(SceneObject o, string text, int maxSize, Color color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var l = Label(o, text, maxSize, color, align, bold);
        l.BestFit = true;
        l.MinSize = Math.Min(10, maxSize);
        return l;
    }

    /// <summary>A button on an object that already has (or now gets) an image as its hit target and tint.</summary>
    public static Button Button(SceneObject o, Action? onClick = null)
    {
        var img = o.GetComponent<Image>() ?? Image(o, Color.White);
        img.RaycastTarget = true;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = img;
        if (onClick is not null)
            b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A fully rounded bar: the rounded square nine-sliced with corners of half the bar's height (the drawing clamps
    /// the corner size to that), so its ends are half circles at any size.
    /// </summary>
    public static Image Pill(SceneObject o, Picture? rounded) => Image(o, Color.White, rounded, sliceBorder: 4096);
}
