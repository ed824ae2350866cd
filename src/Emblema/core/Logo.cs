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
    /// back through the other pictures when one is missing or found unreadable (<see cref="ReadPictureSizes"/> finds
    /// out); none when the logo has no picture to show at all.
    /// </summary>
    public Picture? GetSprite(bool isDone, bool isDark)
    {
        if (isDark)
            return isDone ? Usable(White) ?? Usable(Dark) : Usable(WhiteHidden) ?? Usable(White) ?? Usable(DarkHidden) ?? Usable(Dark);
        return isDone ? Usable(Dark) ?? Usable(White) : Usable(DarkHidden) ?? Usable(Dark) ?? Usable(WhiteHidden) ?? Usable(White);
    }

    /// <summary>Reads the size of each of the four pictures (a file's header, once), so the choice above knows which can be shown.</summary>
    public void ReadPictureSizes()
    {
        White?.ReadSize();
        WhiteHidden?.ReadSize();
        Dark?.ReadSize();
        DarkHidden?.ReadSize();
    }

    private static Picture? Usable(Picture? picture) => picture is { IsUnreadable: false } ? picture : null;
}
