namespace Emblema.Core;

/// <summary>
/// The download overlay on a level tile: a progress bar, an icon and one of four fixed words. The words are not
/// translated. Only the download routine drives it, through the tile's downloader field.
/// </summary>
public sealed partial class LevelDownloader : Component
{
    private const string WordDownload = "download";
    private const string WordLoading = "loading";
    private const string WordError = "error";
    private const string WordExtracting = "extracting resources";

    public Image? ProgressSteep;
    public Image? ProgressBar;
    public Image? Icon;
    public Label? Text;
    public Picture? IconDownload;
    public Picture? IconError;
    public Picture? IconUnpack;

    /// <summary>The progress last shown, 0 to 1.</summary>
    public float Progress;

    public void Setup()
    {
    }

    public void DownloadStart() => Show(IconDownload, WordDownload);

    /// <summary>Called every frame of a transfer; the bar is touched only when the value moved.</summary>
    public void DownloadUpdate(float p)
    {
        if (p == Progress)
            return;
        Progress = p;
        ProgressBar?.FillAmount = p;
    }

    public void LoadStart() => Show(IconDownload, WordLoading);

    public void LoadUpdate(float p) => DownloadUpdate(p);

    /// <summary>The bar is hidden, so the full bar of a finished request does not read as a success.</summary>
    public void Error()
    {
        Show(IconError, WordError);
        ProgressBar?.GameObject.SetActive(false);
    }

    public void Unpack() => Show(IconUnpack, WordExtracting);

    private void Show(Picture? picture, string word)
    {
        Icon?.Picture = picture;
        Text?.Text = word;
    }
}
