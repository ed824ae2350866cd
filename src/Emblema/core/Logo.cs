namespace Emblema.Core;

/// <summary>An authored logo: its name is the answer; four pictures, any of which may be absent.</summary>
public sealed class Logo
{
    public Logo(string name) => this.Name = name;

    /// <summary>The asset's name, which is the answer (shown and checked in upper case).</summary>
    public string Name { get; }

    /// <summary>Solved picture for dark themes.</summary>
    public Picture? White;

    /// <summary>Unsolved picture for dark themes.</summary>
    public Picture? WhiteHidden;

    /// <summary>Solved picture for light themes.</summary>
    public Picture? Dark;

    /// <summary>Unsolved picture for light themes.</summary>
    public Picture? DarkHidden;

    /// <summary>
    /// The picture for a state under a dark or light theme: a dark theme shows the light ("white") variants. Falls
    /// back through the other pictures when one is missing; none when the logo has no picture at all.
    /// </summary>
    public Picture? GetSprite(bool isDone, bool isDark)
    {
        if (isDark)
            return isDone ? White ?? Dark : WhiteHidden ?? White ?? DarkHidden ?? Dark;
        return isDone ? Dark ?? White : DarkHidden ?? Dark ?? WhiteHidden ?? White;
    }
}
