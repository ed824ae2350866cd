namespace Emblema.Core;

/// <summary>
/// Where the player is: the level menu, a level's logo grid or the answer screen, one step up or down at a time. It
/// changes the session's position and open level and logo, and tells the screens through its events; a downloadable
/// level without its package is handed to the download instead of opening.
/// </summary>
public sealed class Navigation(GameSession session)
{
    /// <summary>The player moved from one screen to another (from, to); the session already holds the new position.</summary>
    public event Action<Position, Position>? PositionChanged;

    /// <summary>A level is about to be opened: its grid is built before the screen changes.</summary>
    public event Action<int>? LevelOpened;

    /// <summary>A logo of the open level was opened, after the answer screen was shown.</summary>
    public event Action<LogoRef>? LogoOpened;

    public void NavigateUp()
    {
        var from = session.CurrentPosition;
        switch (from)
        {
            case Position.Menu:
                session.CurrentPosition = Position.Level;
                break;
            case Position.Level:
                session.CurrentPosition = Position.Answer;
                break;
            default:
                return;
        }
        PositionChanged?.Invoke(from, session.CurrentPosition);
    }

    /// <summary>
    /// Asked before the back key or button leaves the answer screen; false keeps the player there (a ranked round
    /// asks before it is abandoned, since that costs rating).
    /// </summary>
    public Func<bool>? LeavingAnswer { get; set; }

    /// <summary>One screen back; from the level menu it quits the game.</summary>
    public void NavigateDown()
    {
        var from = session.CurrentPosition;
        if (from == Position.Answer && LeavingAnswer is { } ask && !ask())
            return;
        switch (from)
        {
            case Position.Menu:
                session.Services.App.Quit();
                break;
            case Position.Level:
                session.CurrentPosition = Position.Menu;
                PositionChanged?.Invoke(from, Position.Menu);
                session.CurrentLevel = -1;
                break;
            case Position.Answer:
                session.CurrentPosition = Position.Level;
                PositionChanged?.Invoke(from, Position.Level);
                session.CurrentLogo = -1;
                break;
        }
    }

    /// <summary>Opens a level's logo grid; a downloadable level without its package starts the download instead.</summary>
    public void SelectLevel(int destination)
    {
        var data = session.Levels[destination];
        if (data.Downloadable && data.Level is null)
        {
            session.Download.Request(destination);
            return;
        }
        // The grid and the answer screen choose among the logos' pictures by which can be read.
        data.Level?.ReadPictureSizes();
        session.CurrentLevel = destination;
        LevelOpened?.Invoke(destination);
        NavigateUp();
    }

    /// <summary>Opens a logo of the open level on the answer screen, with the tutorial over it until it was completed once.</summary>
    public void OpenLogo(int index)
    {
        session.CurrentLogo = index;
        NavigateUp();
        LogoOpened?.Invoke(new LogoRef(session.CurrentLevel, index));
    }

    /// <summary>Back to the level menu from wherever the player is (after a progress reset).</summary>
    public void ReturnToMenu()
    {
        if (session.CurrentPosition == Position.Answer)
            NavigateDown();
        if (session.CurrentPosition == Position.Level)
            NavigateDown();
    }
}
