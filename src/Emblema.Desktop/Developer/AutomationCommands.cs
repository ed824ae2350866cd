using System.Globalization;

namespace Emblema.Desktop.Developer;

/// <summary>
/// Carries out the automation channel's commands on the frame thread (the protocol is described on
/// <see cref="AutomationChannel"/>). Commands are taken before the frame's input; a tap holds the pointer over the
/// real mouse for two frames, and taps and typing are answered once the engine has stepped on them.
/// </summary>
internal sealed class AutomationCommands
{
    private readonly AutomationChannel channel;
    private readonly Engine engine;
    private readonly IAutomatedWindow window;
    private readonly DesktopGamepad gamepad;
    private Vector2 tapAt;
    private string? tapAnswer;
    private int tapFrames;
    private string? typedAnswer;
    private readonly VirtualPad pad = new();
    private readonly Queue<string> padPresses = new();
    private string? padPress;
    private bool padReleased;
    private string? padPlugAnswer;

    public AutomationCommands(AutomationChannel channel, Engine engine, IAutomatedWindow window, DesktopGamepad gamepad)
    {
        this.channel = channel;
        this.engine = engine;
        this.window = window;
        this.gamepad = gamepad;
    }

    /// <summary>Whether a tap, typing or a pad press is under way and waits for frames to be answered.</summary>
    public bool Busy => tapAnswer is not null || typedAnswer is not null || padPress is not null || padPresses.Count > 0 || padPlugAnswer is not null;

    /// <summary>Runs the waiting commands, until one of them quits; false when none was waiting.</summary>
    public bool Run()
    {
        bool ran = false;
        while (!window.HasQuit && channel.TryTake(out var command))
        {
            Run(command);
            ran = true;
        }
        return ran;
    }

    private void Run(string command)
    {
        int space = command.IndexOf(' ');
        string verb = space < 0 ? command : command[..space];
        string argument = space < 0 ? "" : command[(space + 1)..].Trim();
        switch (verb)
        {
            case "tree":
                channel.Answer(engine.DescribeVisible() + "end");
                break;
            case "screenshot" when argument.Length > 0:
                window.RequestScreenshot(Path.GetFullPath(argument));
                break;
            case "quit":
                window.Quit("asked by automation");
                break;
            case "pause":
                window.SetPaused(true);
                channel.Answer("paused");
                break;
            case "resume":
                window.SetPaused(false);
                channel.Answer("resumed");
                break;
            case "fail":
                // A fault injected from outside, to prove that one inside a frame is logged and saves.
                throw new InvalidOperationException("fault injected by automation: " + argument);
            case "tap" when argument.Length > 0:
                Tap(argument);
                break;
            case "type" when argument.Length > 0:
                // As typed on the keyboard, all in this frame; answered once the frame has handled them.
                foreach (char c in argument)
                    engine.Input.TypeChar(c);
                typedAnswer = "typed " + argument;
                break;
            case "pad" when argument.Length > 0:
                Pad(argument);
                break;
            case "allocated":
                channel.Answer(window.LastFrameAllocated.ToString(CultureInfo.InvariantCulture));
                break;
            case "drawcalls":
                channel.Answer(window.LastFrameDrawCalls.ToString(CultureInfo.InvariantCulture));
                break;
            case "atlas":
                channel.Answer(string.Create(CultureInfo.InvariantCulture, $"atlas {window.AtlasPages} {TextureAtlas.PageBudget} {window.AtlasPagesFreed} {window.PicturesPlaced}"));
                break;
            case "rest":
                window.AnswerWhenResting();
                break;
            case "frames":
                channel.Answer(engine.Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                channel.Answer("error unknown command: " + command);
                break;
        }
    }

    /// <summary>
    /// "tap PATH [N]": the pointer pressed for one frame and released the next at the centre of the N-th shown object
    /// at that path (0 when left out; the cells of a grid share one path), through the game's own hit testing.
    /// Answered "tapped PATH [N]" once released. Steadier than a mouse click from outside, for tests that need many.
    /// </summary>
    private void Tap(string argument)
    {
        string path = argument;
        int index = 0;
        int space = argument.LastIndexOf(' ');
        if (space > 0 && int.TryParse(argument.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            path = argument[..space];
            index = n;
        }
        if (tapAnswer is not null)
        {
            channel.Answer("error tap: a tap is under way");
            return;
        }
        if (Shown(engine.Root, path, ref index) is not { } target)
        {
            channel.Answer("error tap: nothing shown at " + argument);
            return;
        }
        tapAt = target.Rect.World.Center;
        tapAnswer = "tapped " + argument;
        tapFrames = 2;
    }

    private static SceneObject? Shown(SceneObject o, string path, ref int index)
    {
        if (!o.ActiveInHierarchy)
            return null;
        if (o.Path == path && index-- == 0)
            return o;
        foreach (var child in o.Children)
        {
            if (Shown(child, path, ref index) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// "pad plug" and "pad unplug" put SDL's virtual game controller in and take it out, answered "plugged" and
    /// "unplugged" once the game has seen it come or go. "pad BUTTON" holds one of its buttons down until a frame of
    /// the game has read it, then lets it go; answered "pressed BUTTON" once released. Presses wait their turn.
    /// </summary>
    private void Pad(string argument)
    {
        if (argument is "plug" or "unplug")
        {
            if (argument == "unplug")
                pad.Unplug();
            else if (!pad.Plug(out string error))
            {
                channel.Answer("error pad: SDL made no virtual pad: " + error);
                return;
            }
            padPlugAnswer = argument + "ged";
        }
        else if (VirtualPad.ButtonNamed(argument) is null)
            channel.Answer("error pad: no button " + argument);
        else if (!pad.Plugged)
            channel.Answer("error pad: no pad is plugged in (pad plug)");
        else
            padPresses.Enqueue(argument);
    }

    /// <summary>After each step: a press held until the game read it, let go, and answered once the game saw it go.</summary>
    private void StepPad()
    {
        if (padPlugAnswer is not null && gamepad.Connected == (padPlugAnswer == "plugged"))
        {
            channel.Answer(padPlugAnswer);
            padPlugAnswer = null;
        }
        if (padPress is null)
        {
            if (!padPresses.TryDequeue(out padPress))
                return;
            padReleased = false;
            pad.Set(VirtualPad.ButtonNamed(padPress)!.Value, true);
            return;
        }
        var button = VirtualPad.ButtonNamed(padPress)!.Value;
        bool held = (gamepad.Held & button) != 0;
        if (!padReleased && held)
        {
            pad.Set(button, false);
            padReleased = true;
        }
        else if (padReleased && !held)
        {
            channel.Answer("pressed " + padPress);
            padPress = null;
        }
    }

    /// <summary>Holds the pointer of a tap over the real mouse: pressed in the first frame, released in the next.</summary>
    public void HoldTap()
    {
        if (tapFrames == 0)
            return;
        var pointer = engine.Input;
        pointer.PointerPosition = tapAt;
        pointer.PointerInside = true;
        pointer.PointerHeld = tapFrames == 2;
        tapFrames--;
    }

    /// <summary>After the step that saw a tap's release or typed characters: they have had their effect.</summary>
    public void AnswerInput()
    {
        if (tapFrames == 0 && tapAnswer is not null)
        {
            channel.Answer(tapAnswer);
            tapAnswer = null;
        }
        if (typedAnswer is not null)
        {
            channel.Answer(typedAnswer);
            typedAnswer = null;
        }
        // Each press is answered once the frame that read it has stepped.
        StepPad();
    }
}
