using System.Globalization;

namespace Emblema.Tests.Desktop;

/// <summary>One line of the game's visible tree: object path, rectangle on screen, label text, and whether it is a
/// button that takes clicks now (<see cref="IsButton"/> tells a disabled button from no button), and whether the
/// keyboard focus rests on it.</summary>
public sealed record VisibleObject(string Path, ScreenRect Rect, string Text, bool IsButton, bool Interactable, bool Focused)
{
    /// <summary>Parses "path\tx,y,w,h\ttext\tflags", the flags "interactable" or "disabled" and "focused", space-separated.</summary>
    public static VisibleObject Parse(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length != 4)
            throw new FormatException("not a tree line: " + line);
        var n = parts[1].Split(',');
        if (n.Length != 4)
            throw new FormatException("not a rectangle: " + parts[1]);
        int P(string s) => (int)Math.Round(double.Parse(s, CultureInfo.InvariantCulture));
        var flags = parts[3].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new VisibleObject(parts[0], new ScreenRect(P(n[0]), P(n[1]), P(n[2]), P(n[3])), parts[2],
            flags.Contains("interactable") || flags.Contains("disabled"), flags.Contains("interactable"), flags.Contains("focused"));
    }
}
