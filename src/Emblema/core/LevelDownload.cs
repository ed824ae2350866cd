using System.Collections;
using System.Text.Json;

namespace Emblema.Core;

/// <summary>
/// The downloadable level: a tap on its tile fetches its package (or loads it from the cache), takes the level out
/// of it and attaches it to the level's record; each step is told as a download state, which the tile shows on its
/// overlay. The package is outside input: whatever is wrong with it ends in the failed state, with the level's held
/// progress untouched. Its routine runs on the game manager, so it ends with the scene.
/// </summary>
public sealed class LevelDownload
{
    /// <summary>The level asset every package holds.</summary>
    public const string LevelAssetName = "LevelData";

    // Far beyond any real level, yet small enough that the grid and the answer screen open without a stall: the
    // package limits bound bytes, and a few megabytes of JSON could otherwise name hundreds of thousands of logos.
    private const int MaxPackageLogos = 1000;
    private const int MaxAnswerLength = 64;

    private readonly Dictionary<int, DownloadState> downloadStates = [];
    private readonly GameSession session;
    private readonly Func<IEnumerator, Routine> run;

    /// <summary>Downloads for a session, each run as a routine by <paramref name="run"/>.</summary>
    public LevelDownload(GameSession session, Func<IEnumerator, Routine> run)
    {
        this.session = session;
        this.run = run;
        DownloadableContent = [new DownloadableContent(ContentUrl(session.Services.ContentServer), 1)];
    }

    /// <summary>The packages by download id; the address follows the configured content server.</summary>
    public DownloadableContent[] DownloadableContent { get; }

    /// <summary>The levels whose download is running; one at a time.</summary>
    public List<int> DownloadableContentRequests { get; } = [];

    /// <summary>The download of a level's package moved on (level, state).</summary>
    public event Action<int, DownloadState>? DownloadStateChanged;

    /// <summary>A running download's progress, 0 to 1 (level, progress).</summary>
    public event Action<int, float>? DownloadProgressed;

    /// <summary>Where the download of a level stands; none when it never started or has ended well.</summary>
    public DownloadState DownloadStateOf(int levelId) => downloadStates.GetValueOrDefault(levelId);

    /// <summary>Requests the package of a downloadable level: a failed attempt's state is cleared, else the download starts.</summary>
    public void Request(int levelId)
    {
        // One download at a time; a tap meanwhile is ignored.
        if (DownloadableContentRequests.Count > 0)
            return;
        // Left by a failed attempt: this tap clears it, the next one tries again.
        if (DownloadStateOf(levelId) != DownloadState.None)
        {
            SetDownloadState(levelId, DownloadState.None);
            return;
        }
        DownloadableContentRequests.Add(levelId);
        run(GetContent(levelId));
    }

    private IEnumerator GetContent(int levelId)
    {
        var data = session.Levels[levelId];
        var content = DownloadableContent[data.DownloadableContentId];
        var cache = session.Services.Downloads;
        bool fromCache = cache is not null && cache.IsCached(content.Url, content.Version);
        SetDownloadState(levelId, DownloadState.Starting);
        if (cache is null)
        {
            Fail(levelId, "nothing can be downloaded here (no download cache)");
            yield break;
        }

        while (!cache.IsReady)
            yield return null;

        // Disposed when the routine ends or is stopped, which cancels a transfer still running.
        using var request = cache.Request(content.Url, content.Version);
        SetDownloadState(levelId, fromCache ? DownloadState.Loading : DownloadState.Downloading);
        while (!request.IsDone)
        {
            DownloadProgressed?.Invoke(levelId, request.Progress);
            yield return null;
        }
        DownloadProgressed?.Invoke(levelId, 1f);
        if (request.Error.Length > 0 || request.Package is not { } package)
        {
            // The cache has logged why.
            DownloadableContentRequests.Remove(levelId);
            SetDownloadState(levelId, DownloadState.Failed);
            yield break;
        }

        SetDownloadState(levelId, DownloadState.Extracting);
        IAssetLoad load;
        using (package)
        {
            load = package.LoadAssetAsync(LevelAssetName, LevelReader.AssetType, json => LevelReader.PicturePaths(json, LevelAssetName));
            yield return load;
        }
        var level = ReadLevel(load, out string problem);
        if (level is null)
        {
            // A package the game cannot use would fail the same way on every tap; drop it so the next tap fetches it afresh.
            cache.Evict(content.Url, content.Version, problem);
            Fail(levelId, problem);
            yield break;
        }

        data.SetDownloadedLevel(level);
        DownloadableContentRequests.Remove(levelId);
        SetDownloadState(levelId, DownloadState.None);
        // Loaded from the cache the level opens by itself; not when the player has gone into another level meanwhile.
        if (fromCache && session.CurrentPosition == Position.Menu)
            session.Navigation.SelectLevel(levelId);
    }

    private void Fail(int levelId, string reason)
    {
        session.Services.Log.Error($"level {levelId} could not be loaded from its package: {reason}");
        DownloadableContentRequests.Remove(levelId);
        SetDownloadState(levelId, DownloadState.Failed);
    }

    private void SetDownloadState(int levelId, DownloadState state)
    {
        if (state == DownloadState.None)
            downloadStates.Remove(levelId);
        else
            downloadStates[levelId] = state;
        DownloadStateChanged?.Invoke(levelId, state);
    }

    /// <summary>The level of a finished load, its pictures taken from the load's decoded pictures; null with the reason when there is none.</summary>
    private static Level? ReadLevel(IAssetLoad load, out string problem)
    {
        if (load.Asset is not { } asset)
        {
            problem = load.Error.Length > 0 ? load.Error : $"the package holds no level named {LevelAssetName}";
            return null;
        }
        Level level;
        try
        {
            level = LevelReader.FromJson(asset.Json, asset.Name, path => asset.Pictures.GetValueOrDefault(path));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            problem = $"its level does not read: {e.Message}";
            return null;
        }
        problem = Unusable(level);
        return problem.Length == 0 ? level : null;
    }

    /// <summary>What makes a package's level unplayable: too many logos, an answer too long, or one that cannot be typed.</summary>
    private static string Unusable(Level level)
    {
        if (level.Logos.Length > MaxPackageLogos)
            return $"its level has {level.Logos.Length} logos, more than the {MaxPackageLogos} a level may have";
        for (int i = 0; i < level.Logos.Length; i++)
        {
            string name = level.Logos[i].Name;
            if (name.Length > MaxAnswerLength)
                return $"the name of logo {i} is {name.Length} characters long, more than {MaxAnswerLength}";
            if (AnswerKeys.Problem(name) is { Length: > 0 } untypable)
                return $"the name of logo {i} cannot be typed: {untypable}";
        }
        return "";
    }

    private static string ContentUrl(string server) => server.TrimEnd('/') + "/DLC/Android/countryflags.zip";
}
