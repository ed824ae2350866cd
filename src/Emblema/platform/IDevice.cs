using System.Globalization;

namespace Emblema.Platform;

/// <summary>Facts about the machine and the window the game runs in.</summary>
public interface IDevice
{
    /// <summary>The operating system's user-interface language.</summary>
    CultureInfo SystemLanguage { get; }

    /// <summary>Height of the drawing area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Width of the drawing area in pixels (after pillar-boxing).</summary>
    int ScreenWidth { get; }

    /// <summary>Pictures are drawn from copies at 1/2^n of their resolution; 0 is full resolution.</summary>
    int TextureQualityLimit { get; set; }

    /// <summary>The folder of the shipped assets (levels, language files, themes, sounds, fonts, icons).</summary>
    string AssetsFolder { get; }

    bool IsAndroid { get; }
}
