namespace Emblema.Core;

/// <summary>The download overlay on a level tile: a progress bar, an icon and one of four fixed words.</summary>
public sealed class LevelDownloader : Component
{
    public Image? ProgressSteep;
    public Image? ProgressBar;
    public Image? icon;
    public Label? text;
    public Picture? icoDownload;
    public Picture? icoError;
    public Picture? icoUnpack;
    public float progress;

    public void Setup()
    {
    }

    public void DownloadStart()
    {
    }

    public void DownloadUpdate(float p) => _ = p;

    public void LoadStart()
    {
    }

    public void LoadUpdate(float p) => _ = p;

    public void Error()
    {
    }

    public void Unpack()
    {
    }
}
