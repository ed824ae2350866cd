namespace Emblema.Platform.Scene;

/// <summary>A component that adjusts its own object's rectangle after the anchors have placed it.</summary>
public interface IRectModifier
{
    RectF Modify(RectF computed, RectF parent, Vector2 pivot);
}
