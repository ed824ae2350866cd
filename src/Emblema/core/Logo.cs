using Emblema.Settings;

namespace Emblema.Core;

/// <summary>An authored logo: its name is the answer; four pictures, any of which may be absent.</summary>
public sealed class Logo
{
    public Logo(string name) => this.name = name;

    /// <summary>The asset's name, which is the answer (shown and checked in upper case).</summary>
    public string name { get; }

    /// <summary>Authored; never read by the game.</summary>
    public string result = "";

    /// <summary>Solved picture for dark themes.</summary>
    public Picture? white;

    /// <summary>Unsolved picture for dark themes.</summary>
    public Picture? whiteHidden;

    /// <summary>Solved picture for light themes.</summary>
    public Picture? dark;

    /// <summary>Unsolved picture for light themes.</summary>
    public Picture? darkHidden;

    /// <summary>The picture for the solved or unsolved state under the current theme.</summary>
    public Picture? GetSprite(bool isDone) => GetSprite(isDone, SettingsManager.Skin.isDark);

    /// <summary>
    /// The picture for a state under a dark or light theme: a dark theme shows the light ("white") variants. Falls
    /// back through the other pictures when one is missing; none when the logo has no picture at all.
    /// </summary>
    public Picture? GetSprite(bool isDone, bool isDark)
    {
        if (isDark)
            return isDone ? white ?? dark : whiteHidden ?? white ?? darkHidden ?? dark;
        return isDone ? dark ?? white : darkHidden ?? dark ?? whiteHidden ?? white;
    }
}
