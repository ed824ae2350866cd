namespace Emblema.Core;

/// <summary>
/// The player's progress as it changes in play: a solved logo pays one coin and recounts its level, a reset clears
/// everything. Nothing is written here; the progress store saves soon after.
/// </summary>
public sealed class Progress(GameSession session)
{
    /// <summary>The balance a progress reset leaves: fewer than a new game starts with.</summary>
    public const int ResetCoins = 10;

    /// <summary>Resets so far this session: a reset that leaves coins and points as they were still needs a save.</summary>
    public int Resets { get; private set; }

    /// <summary>A logo was solved.</summary>
    public event Action<LogoRef>? LogoSolved;

    /// <summary>One level's solved count changed (level, total points).</summary>
    public event Action<int, int>? LevelProgressChanged;

    /// <summary>The progress was read at start-up (total points): every level has its record now.</summary>
    public event Action<int>? ProgressLoaded;

    /// <summary>All progress was reset (total points).</summary>
    public event Action<int>? ProgressReset;

    /// <summary>A correct answer: the logo is solved, its cell and tile updated, and one coin paid.</summary>
    public void DoneLogo(LogoRef logo)
    {
        session.Levels[logo.Level].Logos![logo.Logo].Done();
        LogoSolved?.Invoke(logo);
        RecountLevelPoints(logo.Level);
        session.Money += 1;
    }

    /// <summary>Recounts one level; only its tile follows (the others catch up on the way back to the menu).</summary>
    public int RecountLevelPoints(int levelId)
    {
        session.Levels[levelId].RecalculateDone();
        int totP = session.Points;
        LevelProgressChanged?.Invoke(levelId, totP);
        return totP;
    }

    /// <summary>Clears all progress and ends on the level menu; written as soon as the changes pause, like any progress.</summary>
    public void ResetLogos()
    {
        Resets++;
        session.Money = ResetCoins;
        foreach (var l in session.Levels)
            l.ResetData();
        ProgressReset?.Invoke(session.Points);
        session.Navigation.ReturnToMenu();
    }

    /// <summary>Tells the screens the progress is in place, once it was read at start-up.</summary>
    internal void AnnounceLoaded() => ProgressLoaded?.Invoke(session.Points);
}
