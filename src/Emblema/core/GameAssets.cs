using System.Collections.Concurrent;

namespace Emblema.Core;

/// <summary>The shipped pictures and sounds the authored scene uses, read from the assets folder once each.</summary>
public sealed class GameAssets(string assetsFolder, IFileReader files, ILog log)
{
    private readonly ConcurrentDictionary<string, Picture?> pictures = new();

    public string Folder { get; } = assetsFolder;

    /// <summary>
    /// A picture of assets/ui by name ("settings", "rounded", "flags/en"); null (logged once) when missing. Its file is
    /// read when it is first drawn; a damaged one is logged then and drawn as a plain rectangle.
    /// </summary>
    public Picture? Ui(string name) => pictures.GetOrAdd(name, n =>
    {
        var path = Path.Combine(Folder, "ui", n + ".png");
        if (!File.Exists(path))
        {
            log.Error($"missing picture {path}");
            return null;
        }
        return Picture.FromFile(path, log);
    });

    /// <summary>A sound of assets/sounds by name; null (logged) when missing or unreadable.</summary>
    public SoundClip? Sound(string name)
    {
        var path = Path.Combine(Folder, "sounds", name + ".wav");
        try
        {
            return SoundClip.FromWav(name, files.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error($"sound {path} could not be read: {e.Message}");
            return null;
        }
    }
}
