using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// The download overlay on a level tile: a progress bar, an icon and the word of its state in the player's language.
/// It shows the download states of its level, which the level menu passes on.
/// </summary>
public sealed class LevelDownloader : Component
{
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

    // The state shown, so a change of language can say it again.
    private DownloadState shown = DownloadState.None;

    /// <summary>The words and picture of a state; the overlay's lifetime (starting, none) is the tile's.</summary>
    public void Show(DownloadState state, LanguagePack language)
    {
        shown = state;
        switch (state)
        {
            case DownloadState.Downloading:
                Show(IconDownload, language.MenuDownload);
                break;
            case DownloadState.Loading:
                Show(IconDownload, language.MenuLoading);
                break;
            case DownloadState.Extracting:
                Show(IconUnpack, language.MenuExtracting);
                break;
            case DownloadState.Failed:
                Error(language);
                break;
        }
    }

    /// <summary>The shown state's word in another language.</summary>
    public void Relabel(LanguagePack language) => Show(shown, language);

    /// <summary>Called every frame of a transfer; the bar is touched only when the value moved.</summary>
    public void DownloadUpdate(float p)
    {
        if (p == Progress)
            return;
        Progress = p;
        ProgressBar.FillAmount = p;
    }

    /// <summary>The bar is hidden, so the full bar of a finished request does not read as a success.</summary>
    private void Error(LanguagePack language)
    {
        Show(IconError, language.MenuDownloadError);
        ProgressBar.GameObject.SetActive(false);
    }

    private void Show(Picture? picture, string word)
    {
        Icon.Picture = picture;
        Text.Text = word;
    }
}
