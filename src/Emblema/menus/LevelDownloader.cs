using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// The download overlay on a level tile: a progress bar, an icon and one of four fixed words. The words are not
/// translated. It shows the download states of its level, which the level menu passes on.
/// </summary>
public sealed class LevelDownloader : Component
{
    private const string WordDownload = "download";
    private const string WordLoading = "loading";
    private const string WordError = "error";
    private const string WordExtracting = "extracting resources";

    public LevelDownloader(Image icon, Label text, Image progressFill, Image progressBar, Picture? iconDownload, Picture? iconError, Picture? iconUnpack)
    {
        Icon = icon;
        Text = text;
        ProgressFill = progressFill;
        ProgressBar = progressBar;
        IconDownload = iconDownload;
        IconError = iconError;
        IconUnpack = iconUnpack;
    }

    /// <summary>The bar's track.</summary>
    public Image ProgressFill { get; }

    public Image ProgressBar { get; }

    public Image Icon { get; }

    public Label Text { get; }

    public Picture? IconDownload { get; }

    public Picture? IconError { get; }

    public Picture? IconUnpack { get; }

    /// <summary>The progress last shown, 0 to 1.</summary>
    public float Progress;

    /// <summary>The words and picture of a state; the overlay's lifetime (starting, none) is the tile's.</summary>
    public void Show(DownloadState state)
    {
        switch (state)
        {
            case DownloadState.Downloading:
                DownloadStart();
                break;
            case DownloadState.Loading:
                LoadStart();
                break;
            case DownloadState.Extracting:
                Unpack();
                break;
            case DownloadState.Failed:
                Error();
                break;
        }
    }

    private void DownloadStart() => Show(IconDownload, WordDownload);

    /// <summary>Called every frame of a transfer; the bar is touched only when the value moved.</summary>
    public void DownloadUpdate(float p)
    {
        if (p == Progress)
            return;
        Progress = p;
        ProgressBar.FillAmount = p;
    }

    private void LoadStart() => Show(IconDownload, WordLoading);

    /// <summary>The bar is hidden, so the full bar of a finished request does not read as a success.</summary>
    private void Error()
    {
        Show(IconError, WordError);
        ProgressBar.GameObject.SetActive(false);
    }

    private void Unpack() => Show(IconUnpack, WordExtracting);

    private void Show(Picture? picture, string word)
    {
        Icon.Picture = picture;
        Text.Text = word;
    }
}
