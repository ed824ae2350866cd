namespace Emblema.Platform.Scene;

/// <summary>A component that places its object's children itself (their anchors are then ignored).</summary>
public interface ILayoutGroup
{
    /// <summary>
    /// Sets the rectangle of each active child, given this object's rectangle on screen. Runs every frame: index the
    /// list rather than foreach over it (the interface's enumerator is a heap object).
    /// </summary>
    void Arrange(RectF own, IReadOnlyList<SceneObject> children);
}
