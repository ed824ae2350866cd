namespace Emblema.Platform.Interaction;

/// <summary>
/// What the player did since the last frame. The host (or a test) writes it before a frame; the engine reads it
/// during the frame and clears the per-frame parts at its end.
/// </summary>
public sealed class Input
{
    private readonly List<Key> keysDown = [];
    private readonly List<char> typed = [];
    private readonly List<PointerButtonChange> buttonChanges = [];
    private Vector2 seenPosition;
    private bool seenHeld;
    private bool seenInside = true;

    /// <summary>Pointer position on the canvas (reference units), y from the bottom.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary button is held at the end of what this frame saw.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The primary button's presses and releases since the last frame, in order, each where it happened. A host that
    /// gets them as events reports them here, so a press and release that both fall inside one frame (a quick click,
    /// a touchpad tap) still make a click; a host that only polls sets <see cref="PointerHeld"/> instead.
    /// </summary>
    public IReadOnlyList<PointerButtonChange> ButtonChanges => buttonChanges;

    /// <summary>Whether the last frame left the pointer over something that reacts to a click.</summary>
    public bool PointerOverClickable { get; internal set; }

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerInside { get; set; } = true;

    /// <summary>Wheel movement this frame, in notches; positive is away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>Sideways wheel or touchpad movement this frame, in notches; positive is to the right.</summary>
    public float WheelSideways { get; set; }

    public IReadOnlyList<Key> KeysDown => keysDown;

    /// <summary>
    /// Whether the player's last input came from a gamepad (the host sets it at a pad press and clears it at a key,
    /// a typed letter or a mouse press): regions that only a pad moves over, such as the on-screen keyboard's keys,
    /// take the arrows only then.
    /// </summary>
    public bool PadInUse { get; set; }

    /// <summary>Characters typed this frame, as the keyboard layout produced them.</summary>
    public IReadOnlyList<char> Typed => typed;

    /// <summary>
    /// A key went down, or repeats while held (<paramref name="repeat"/>). A held key that presses things (Enter,
    /// Space, Escape) acts once: its repeats would press whatever the first press opened, and the next, and the next.
    /// </summary>
    public void PressKey(Key key, bool repeat = false)
    {
        if (repeat && key is Key.Enter or Key.Space or Key.Escape)
            return;
        keysDown.Add(key);
    }

    public void TypeChar(char c) => typed.Add(c);

    /// <summary>
    /// A press (held) or release of the primary button at a screen point; also moves the pointer there. A press that
    /// continues a double click says how many clicks it makes (2, 3, ...).
    /// </summary>
    public void ChangeButton(Vector2 at, bool held, int clicks = 1)
    {
        buttonChanges.Add(new PointerButtonChange(at, held, clicks));
        PointerPosition = at;
        PointerHeld = held;
    }

    /// <summary>Takes a key out of this frame's keys, once something has acted on it.</summary>
    public void ConsumeKey(Key key)
    {
        for (int i = keysDown.Count - 1; i >= 0; i--)
        {
            if (keysDown[i] == key)
                keysDown.RemoveAt(i);
        }
    }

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

    /// <summary>Whether the player did anything since the last time this was asked: a key, a character, the button, the wheel, or the pointer moved, entered or left.</summary>
    internal bool TakeActivity()
    {
        bool active = keysDown.Count > 0 || typed.Count > 0 || buttonChanges.Count > 0 || Wheel != 0
            || PointerPosition != seenPosition || PointerHeld != seenHeld || PointerInside != seenInside;
        seenPosition = PointerPosition;
        seenHeld = PointerHeld;
        seenInside = PointerInside;
        return active;
    }

    internal void EndFrame()
    {
        keysDown.Clear();
        typed.Clear();
        buttonChanges.Clear();
        Wheel = 0;
        WheelSideways = 0;
        BackKeyConsumed = false;
    }
}
