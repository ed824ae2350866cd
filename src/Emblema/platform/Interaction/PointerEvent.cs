namespace Emblema.Platform.Interaction;

/// <summary>A pointer event as handlers see it: where it is, where the press began and the movement since last time.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
