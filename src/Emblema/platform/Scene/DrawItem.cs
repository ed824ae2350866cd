namespace Emblema.Platform.Scene;

/// <summary>One graphic to draw this frame, in drawing order: its rectangle, clip and final colour.</summary>
public readonly record struct DrawItem(Graphic Graphic, RectF Rect, RectF Clip, Color Color, Outline? Outline);
