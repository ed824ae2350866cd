using System.Collections.Concurrent;
using System.Text;

namespace Emblema.Desktop.Developer;

/// <summary>
/// The automation option's line protocol. A background thread reads commands from stdin into a queue; the frame
/// thread takes them one at a time and answers on stdout. The end of stdin counts as "quit", so a game whose driver
/// went away does not linger.
/// Commands (any of them wakes a resting window): tree (the visible tree, then a line "end"), screenshot PATH (answered "saved PATH" once written),
/// quit, pause, resume, frames (the frame count), allocated (bytes the last frame allocated on the frame thread), drawcalls
/// (the last frame's draw calls), tap PATH [N] (a press and release on the N-th shown object at PATH, answered
/// "tapped PATH [N]" after the frame that handled the release), type TEXT (characters as typed on the keyboard, all
/// in one frame, answered "typed TEXT" after it), pad BUTTON (a button of SDL's virtual gamepad held until read, answered
/// "pressed BUTTON" after it; "pad plug" and "pad unplug" first), rest (answered "resting N", N the frame count, once
/// the window stops drawing because nothing moves; the command itself wakes it first), atlas (answered "atlas PAGES
/// BUDGET FREED PLACED": the picture atlas's pages now, the most it keeps, how many it has let go, and the pictures
/// placed in it so far), fail TEXT (an exception thrown inside a frame, as a
/// fault of the game would be). The game says "ready" after its first frame.
/// </summary>
internal sealed class AutomationChannel
{
    private readonly ConcurrentQueue<string> commands = new();
    private readonly TextWriter output;
    private readonly object gate = new();

    private AutomationChannel(TextReader input, TextWriter output)
    {
        this.output = output;
        var reader = new Thread(() => Read(input)) { IsBackground = true, Name = "automation stdin" };
        reader.Start();
    }

    /// <summary>
    /// The channel on the process's stdin and stdout, in UTF-8 whatever the system's code page: a Windows console or
    /// pipe would otherwise carry the tree's labels in the ANSI code page, and a driver could not read them.
    /// </summary>
    public static AutomationChannel OnStandardStreams()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        return new AutomationChannel(new StreamReader(Console.OpenStandardInput(), utf8), new StreamWriter(Console.OpenStandardOutput(), utf8));
    }

    /// <summary>Whether commands are waiting (a resting game wakes for them).</summary>
    public bool HasWaiting => !commands.IsEmpty;

    public bool TryTake(out string command) => commands.TryDequeue(out command!);

    /// <summary>Writes one answer (it may span lines); safe from any thread.</summary>
    public void Answer(string text)
    {
        lock (gate)
        {
            output.Write(text);
            if (!text.EndsWith('\n'))
                output.Write('\n');
            output.Flush();
        }
    }

    private void Read(TextReader input)
    {
        try
        {
            while (input.ReadLine() is { } line)
            {
                line = line.Trim();
                if (line.Length > 0)
                    commands.Enqueue(line);
            }
        }
        catch (IOException)
        {
        }
        commands.Enqueue("quit");
    }
}
