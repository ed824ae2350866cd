namespace Emblema.Platform;

/// <summary>
/// What the player did since the last frame. The host (or a test) writes it before a frame; the engine reads it
/// during the frame and clears the per-frame parts at its end.
/// </summary>
public sealed class Input
{
    private readonly List<Key> keysDown = [];
    private readonly List<char> typed = [];

    /// <summary>Pointer position in screen pixels, y from the bottom.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary button is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerInside { get; set; } = true;

    /// <summary>Wheel movement this frame, in notches; positive is away from the player.</summary>
    public float Wheel { get; set; }

    public IReadOnlyList<Key> KeysDown => keysDown;

    /// <summary>Characters typed this frame, as the keyboard layout produced them.</summary>
    public IReadOnlyList<char> Typed => typed;

    public void PressKey(Key key) => keysDown.Add(key);

    public void TypeChar(char c) => typed.Add(c);

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key)
    {
        foreach (var k in keysDown)
        {
            if (k == key)
                return true;
        }
        return false;
    }

    /// <summary>Set by the game when something consumed this frame's back key, so a second listener ignores it.</summary>
    public bool BackKeyConsumed { get; set; }

    internal void EndFrame()
    {
        keysDown.Clear();
        typed.Clear();
        Wheel = 0;
        BackKeyConsumed = false;
    }
}
