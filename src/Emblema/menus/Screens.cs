using Emblema.Answer;
using Emblema.Core;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>
/// Holds the six screens and connects them to the session: the screens follow the model's events in fixed orders
/// (themes: top bar, menu, answer screen, grid, help, settings; languages: settings, menu, grid, top bar), and
/// navigation shows and hides them. The back key is read here too: the innermost overlay closes
/// first.
/// </summary>
public sealed class Screens : Component
{
    public Screens(GameSession session, LevelMenu levelMenu, LogoGrid logoGrid, AnswerScreen answerScreen, RankedScreen rankedScreen,
        TopBar topBar, CoinFeedback coinFeedback, SettingsScreen settingsScreen, HelpPanel helpPanel)
    {
        Session = session;
        LevelMenu = levelMenu;
        LogoGrid = logoGrid;
        AnswerScreen = answerScreen;
        RankedScreen = rankedScreen;
        TopBar = topBar;
        CoinFeedback = coinFeedback;
        SettingsScreen = settingsScreen;
        HelpPanel = helpPanel;
    }

    public GameSession Session { get; }
    public LevelMenu LevelMenu { get; }
    public LogoGrid LogoGrid { get; }
    public AnswerScreen AnswerScreen { get; }

    /// <summary>Ranked play's lobby and round views, shown only when a ranked server is configured.</summary>
    public RankedScreen RankedScreen { get; }

    public TopBar TopBar { get; }

    /// <summary>The counter's answers over every screen (a flying coin, a refusal); beside the top bar.</summary>
    public CoinFeedback CoinFeedback { get; }

    public SettingsScreen SettingsScreen { get; }
    public HelpPanel HelpPanel { get; }

    /// <summary>Subscribes the screens to one another's and the session's events; once, when the scene is built.</summary>
    public void Connect()
    {
        var session = Session;
        TopBar.HelpPressed += HelpPanel.Draw;
        TopBar.SettingsPressed += () => SettingsScreen.Open(true);
        SettingsScreen.HelpAsked += HelpPanel.DrawSettings;
        LevelMenu.CounterShowsMoney += money =>
        {
            if (TopBar.IsMoney != money)
                TopBar.IsMoney = money;
        };

        var settings = session.Settings;
        settings.LayoutChanged += AnswerScreen.RefreshLayout;
        settings.LayoutChanged += TopBar.RefreshLayout;
        settings.ThemeChanged += TopBar.RefreshTheme;
        settings.ThemeChanged += LevelMenu.RefreshTheme;
        settings.ThemeChanged += AnswerScreen.RefreshTheme;
        settings.ThemeChanged += LogoGrid.RefreshTheme;
        settings.ThemeChanged += HelpPanel.RefreshTheme;
        settings.ThemeChanged += SettingsScreen.RefreshTheme;
        settings.LanguageChanged += SettingsScreen.RefreshLanguage;
        settings.LanguageChanged += LevelMenu.OnLanguageChange;
        settings.LanguageChanged += LogoGrid.RefreshLanguage;
        settings.LanguageChanged += TopBar.RefreshLanguage;
        session.CoinsChanged += TopBar.SetMoney;
        AnswerScreen.WideCounter += wide => TopBar.IsLarge = wide;
        AnswerScreen.CoinEarned += CoinFeedback.FlyFrom;
        AnswerScreen.CoinsShort += CoinFeedback.Refuse;

        var progress = session.Progress;
        progress.ProgressLoaded += LevelMenu.SetupTiles;
        progress.ProgressReset += _ => LevelMenu.UpdateData();
        progress.LevelProgressChanged += LevelMenu.UpdateTile;
        progress.LogoSolved += logo => LogoGrid.AddDoneStatus(logo.Logo);
        session.Download.DownloadStateChanged += LevelMenu.ShowDownload;
        session.Download.DownloadProgressed += LevelMenu.ShowDownloadProgress;
        var navigation = session.Navigation;
        navigation.LevelOpened += OnLevelOpened;
        navigation.LogoOpened += OnLogoOpened;
        navigation.PositionChanged += OnPositionChanged;

        // After the menu's own subscriptions: the ranked views correct what those set (the status line, the notice).
        var ranked = RankedScreen;
        settings.LanguageChanged += ranked.RefreshLanguage;
        settings.ThemeChanged += ranked.RefreshTheme;
        navigation.LevelOpened += level =>
        {
            if (level == LevelIndex.Ranked)
                ranked.Open();
        };
        navigation.PositionChanged += (from, to) =>
        {
            if (to == Position.Menu || to == Position.Answer)
                ranked.Close();
            else if (from == Position.Answer && Session.CurrentLevel == LevelIndex.Ranked)
                ranked.Open();
        };
    }

    /// <summary>The level menu alone is shown at start; the top bar stays as authored.</summary>
    public override void Awake()
    {
        LevelMenu.GameObject.SetActive(true);
        LogoGrid.GameObject.SetActive(false);
        AnswerScreen.GameObject.SetActive(false);
        SettingsScreen.GameObject.SetActive(false);
        HelpPanel.GameObject.SetActive(false);
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (!input.GetKeyDown(Key.Escape) || input.BackKeyConsumed)
            return;
        input.BackKeyConsumed = true;
        // The innermost overlay closes first; only with none open does the back key leave a screen (or quit).
        if (Session.HelpStatus != HelpStatus.None)
            HelpPanel.Close();
        else if (SettingsScreen.GameObject.ActiveInHierarchy)
            SettingsScreen.Back();
        else if (RankedScreen.EditingName)
            RankedScreen.OnCancelName();
        else
            Session.Navigation.NavigateDown();
    }

    /// <summary>Destroys every child of a rectangle, last first.</summary>
    public static void RemoveChildren(LayoutRect rect)
    {
        var children = rect.Owner.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            SceneObject.Destroy(children[i]);
    }

    private void OnLevelOpened(int levelId)
    {
        LogoGrid.Draw(levelId);
        TopBar.IsMoney = true;
    }

    private void OnLogoOpened(LogoRef logo)
    {
        AnswerScreen.DrawIcon(logo.Level, logo.Logo);
        // Letters go straight to the slots and Enter is the answer's own: without a pad the focus is not handed to the
        // nearest control, a hint tool that the next Enter would buy.
        if (!Engine.Input.PadInUse)
            Engine.Focus.Rest();
        if (!Session.IsTutorialDone)
            HelpPanel.Draw();
    }

    private void OnPositionChanged(Position from, Position to)
    {
        if (to > from)
            Engine.ScreenEntered();
        else
            Engine.ScreenLeft();
        switch (from, to)
        {
            case (Position.Menu, Position.Level):
                LevelMenu.GameObject.SetActive(false);
                TopBar.UpBack(true);
                break;
            case (Position.Level, Position.Answer):
                LogoGrid.Hide();
                AnswerScreen.GameObject.SetActive(true);
                break;
            case (Position.Level, Position.Menu):
                LevelMenu.GameObject.SetActive(true);
                LogoGrid.Close();
                LevelMenu.UpdateData();
                // Back on the page it was left from: the ranked page's counter shows the rating again.
                LevelMenu.OnPageChanged();
                TopBar.UpBack(false);
                break;
            case (Position.Answer, Position.Level):
                LogoGrid.Show();
                AnswerScreen.OnClose();
                TopBar.IsLarge = false;
                break;
        }
    }
}
