using Microsoft.Xna.Framework.Input;

namespace Emblema.Desktop;

/// <summary>
/// Plays the game with a gamepad, read through MonoGame's GamePad API (SDL's game-controller mapping) once a frame
/// from the first pad connected; pads plugged in or out while the game runs are picked up or let go. A press becomes
/// the key the game already knows: the D-pad and the left stick are the arrow keys (held, they repeat), A is Enter,
/// B Escape, X Backspace, the shoulders Page Up and Page Down, Start the settings and Y the hint tools. The first
/// press that is not a direction only shows the focus ring, so the player sees where the next one goes.
/// </summary>
internal sealed class DesktopGamepad
{
    // Past half-way the stick counts as a direction, as the D-pad would.
    private const float StickThreshold = 0.5f;
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    private const Buttons Directions = Buttons.DPadUp | Buttons.DPadDown | Buttons.DPadLeft | Buttons.DPadRight;

    private static readonly (Buttons Button, Key Key)[] Mapping =
    [
        (Buttons.DPadUp, Key.Up),
        (Buttons.DPadDown, Key.Down),
        (Buttons.DPadLeft, Key.Left),
        (Buttons.DPadRight, Key.Right),
        (Buttons.A, Key.Enter),
        (Buttons.B, Key.Escape),
        (Buttons.X, Key.Backspace),
        (Buttons.Y, Key.Tools),
        (Buttons.Start, Key.Settings),
        (Buttons.LeftShoulder, Key.PageUp),
        (Buttons.RightShoulder, Key.PageDown),
    ];

    private readonly Engine engine;
    private readonly ILog log;
    private int pad = -1;
    private Buttons held;
    private float repeatIn;

    public DesktopGamepad(Engine engine, ILog log)
    {
        this.engine = engine;
        this.log = log;
    }

    /// <summary>Whether a pad is connected, as of the last poll.</summary>
    public bool Connected => pad >= 0;

    /// <summary>The buttons held down at the last poll (the stick as the D-pad).</summary>
    public Buttons Held => held;

    /// <summary>Reads the pad into the engine's keys; called once a frame before the engine steps.</summary>
    public void Poll(float deltaTime) => Apply(Read(), deltaTime);

    private Buttons Read()
    {
        if (pad >= 0 && !GamePad.GetState(pad).IsConnected)
        {
            log.Info("gamepad disconnected");
            pad = -1;
        }
        if (pad < 0)
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount && pad < 0; i++)
            {
                if (GamePad.GetState(i).IsConnected)
                {
                    pad = i;
                    log.Info($"gamepad connected: {GamePad.GetCapabilities(i).DisplayName}");
                }
            }
            if (pad < 0)
                return 0;
        }
        var state = GamePad.GetState(pad);
        var buttons = (Buttons)0;
        foreach (var (button, _) in Mapping)
        {
            if (state.IsButtonDown(button))
                buttons |= button;
        }
        var stick = state.ThumbSticks.Left;
        if (stick.Y > StickThreshold)
            buttons |= Buttons.DPadUp;
        else if (stick.Y < -StickThreshold)
            buttons |= Buttons.DPadDown;
        if (stick.X > StickThreshold)
            buttons |= Buttons.DPadRight;
        else if (stick.X < -StickThreshold)
            buttons |= Buttons.DPadLeft;
        return buttons;
    }

    private void Apply(Buttons now, float deltaTime)
    {
        var pressed = now & ~held;
        held = now;
        // A direction held down repeats, as a held arrow key does; no event comes between the repeats, so the
        // window must not rest meanwhile.
        if ((now & Directions) != 0)
            engine.KeepAwake();
        if ((now & Directions) != 0 && (pressed & Directions) == 0)
        {
            repeatIn -= deltaTime;
            if (repeatIn <= 0)
            {
                pressed |= now & Directions;
                repeatIn = RepeatInterval;
            }
        }
        else if ((pressed & Directions) != 0)
        {
            repeatIn = RepeatDelay;
        }
        if (pressed == 0)
            return;
        var input = engine.Input;
        input.PadInUse = true;
        // The directions show the ring themselves (on the screen's first navigable control) without moving it.
        bool revealed = (pressed & ~Directions) != 0 && engine.Focus.ShowRing();
        foreach (var (button, key) in Mapping)
        {
            if ((pressed & button) == 0 || button == Buttons.A && revealed)
                continue;
            input.PressKey(key);
        }
    }
}
