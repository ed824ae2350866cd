using System.Globalization;

namespace Emblema.Platform.Scene;

/// <summary>Device facts as the host reports them; the engine updates the screen size when the window changes.</summary>
public sealed class Device(string assetsFolder, CultureInfo systemLanguage) : IDevice
{
    public CultureInfo SystemLanguage { get; set; } = systemLanguage;

    public int ScreenHeight { get; private set; } = 960;

    public int ScreenWidth { get; private set; } = 540;

    public void SetCanvas(int width, int height) => (ScreenWidth, ScreenHeight) = (width, height);

    public int TextureQualityLimit { get; set; }

    public string AssetsFolder { get; } = assetsFolder;

    /// <summary>The user's language as the desktop reports it (LC_ALL, LC_MESSAGES, LANG), else the current UI culture.</summary>
    public static CultureInfo DetectSystemLanguage()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX")
                continue;
            var tag = value.Split('.', '@')[0].Replace('_', '-');
            try
            {
                return CultureInfo.GetCultureInfo(tag);
            }
            catch (CultureNotFoundException)
            {
            }
        }
        return CultureInfo.CurrentUICulture;
    }
}
