using System.Globalization;

namespace Emblema.Platform.Scene;

/// <summary>Facts about the machine and the window the game runs in.</summary>
public interface IDevice
{
    /// <summary>The operating system's user-interface language.</summary>
    CultureInfo SystemLanguage { get; }

    /// <summary>Height of the canvas in reference units (960 unless the window is narrower than 9:16).</summary>
    int ScreenHeight { get; }

    /// <summary>Width of the game column in reference units (after pillar-boxing).</summary>
    int ScreenWidth { get; }

    /// <summary>Set by the engine whenever the window's size gives the canvas a new size.</summary>
    void SetCanvas(int width, int height);

    /// <summary>Pictures are drawn from copies at 1/2^n of their resolution; 0 is full resolution.</summary>
    int TextureQualityLimit { get; set; }

    /// <summary>The folder of the shipped assets (levels, language files, themes, sounds, fonts, icons).</summary>
    string AssetsFolder { get; }
}
