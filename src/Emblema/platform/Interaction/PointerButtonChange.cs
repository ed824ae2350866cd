namespace Emblema.Platform.Interaction;

/// <summary>
/// The primary button pressed (held) or released at a screen point, y from the bottom. A press's click count is 2 or
/// more when it continues a double click (the system's own timing and distance), 1 otherwise.
/// </summary>
public readonly record struct PointerButtonChange(Vector2 Position, bool Held, int Clicks = 1);
