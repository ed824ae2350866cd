namespace Emblema.Platform;

/// <summary>The primary button pressed (held) or released at a screen point, y from the bottom.</summary>
public readonly record struct PointerButtonChange(Vector2 Position, bool Held);
