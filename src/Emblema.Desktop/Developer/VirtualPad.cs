using Microsoft.Xna.Framework.Input;

namespace Emblema.Desktop.Developer;

/// <summary>
/// A gamepad that exists only inside SDL (a virtual joystick with the standard controller layout), for the automation
/// channel: plugging it in, pressing its buttons and pulling it out reach the game through SDL's controller events and
/// MonoGame's GamePad API exactly as a real pad's would.
/// </summary>
internal sealed class VirtualPad : IDisposable
{
    // SDL's controller buttons, in the order its mapping of a virtual controller gives them.
    private static readonly Buttons[] Order =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.Back, Buttons.BigButton, Buttons.Start,
        Buttons.LeftStick, Buttons.RightStick, Buttons.LeftShoulder, Buttons.RightShoulder,
        Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
    ];

    private IntPtr joystick;

    /// <summary>The buttons the game reads by the names the automation channel's "pad" command gives them.</summary>
    public static Buttons? ButtonNamed(string name) => name switch
    {
        "up" => Buttons.DPadUp,
        "down" => Buttons.DPadDown,
        "left" => Buttons.DPadLeft,
        "right" => Buttons.DPadRight,
        "a" => Buttons.A,
        "b" => Buttons.B,
        "x" => Buttons.X,
        "y" => Buttons.Y,
        "start" => Buttons.Start,
        "lb" => Buttons.LeftShoulder,
        "rb" => Buttons.RightShoulder,
        _ => null,
    };

    public bool Plugged => joystick != IntPtr.Zero;

    /// <summary>Plugs the pad in; false (with SDL's reason) when SDL cannot make one.</summary>
    public bool Plug(out string error)
    {
        error = "";
        if (Plugged)
            return true;
        int device = Sdl.JoystickAttachVirtual(Sdl.JoystickTypeGameController, 6, Order.Length, 0);
        if (device >= 0)
            joystick = Sdl.JoystickOpen(device);
        if (joystick == IntPtr.Zero)
            error = Sdl.GetError();
        return Plugged;
    }

    /// <summary>Pulls the pad out.</summary>
    public void Unplug()
    {
        if (!Plugged)
            return;
        Sdl.JoystickClose(joystick);
        joystick = IntPtr.Zero;
        for (int i = Sdl.NumJoysticks() - 1; i >= 0; i--)
        {
            if (Sdl.JoystickIsVirtual(i))
            {
                Sdl.JoystickDetachVirtual(i);
                break;
            }
        }
    }

    /// <summary>Holds a button down or lets it go.</summary>
    public void Set(Buttons button, bool down)
    {
        int index = Array.IndexOf(Order, button);
        if (Plugged && index >= 0)
            Sdl.JoystickSetVirtualButton(joystick, index, down ? (byte)1 : (byte)0);
    }

    public void Dispose() => Unplug();
}
