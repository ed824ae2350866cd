namespace Emblema.Desktop;

/// <summary>A clip rectangle in screen pixels, y from the top, by its edges.</summary>
internal readonly record struct ClipRect(float X0, float Y0, float X1, float Y1);
