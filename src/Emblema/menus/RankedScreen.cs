using System.Globalization;
using Emblema.Answer;
using Emblema.Core;

namespace Emblema.Menus;

/// <summary>
/// Ranked play, when a ranked server is configured: on the ranked level the lobby (rating, rank, Play, the result of
/// the last round, the leaderboard) takes the place of the grid's empty notice; a round runs on the answer screen
/// with a countdown, the logo's number and the server's verdict above the slots, and the back key asks before the
/// round is abandoned. Every request runs off the frame thread; its answer is taken in on the frame after it
/// arrives. Without a configured server nothing here is shown and the ranked level stays as it always was; when
/// the server does not answer, the level shows why and single-player goes on untouched.
/// </summary>
public sealed class RankedScreen : Component
{
    // Seconds the verdict stays before the next logo; the next logo's own time already runs on the server.
    private const double VerdictSeconds = 1.4;
    private const int TopCount = 10;
    private const int AroundCount = 3;

    // The verdict's pill: the keys' accept green and leave red, deep enough for white text on either theme.
    private static readonly Color RightColor = new(0.18f, 0.55f, 0.3f);
    private static readonly Color WrongColor = new(0.72f, 0.16f, 0.16f);

    /// <summary>Ranked play through <paramref name="client"/>: rounds on the answer screen, the standing on the grid's level, the rating on the bar.</summary>
    public RankedScreen(GameSession session, RankedClient client, AnswerScreen answer, LogoGrid grid, LevelMenu menu, TopBar bar)
    {
        Session = session;
        Client = client;
        AnswerScreen = answer;
        LogoGrid = grid;
        LevelMenu = menu;
        TopBar = bar;
        answer.RankedAnswerTyped += SendAnswer;
        session.Navigation.LeavingAnswer = AskBeforeLeaving;
    }

    public GameSession Session { get; }
    public RankedClient Client { get; }
    public AnswerScreen AnswerScreen { get; }
    public LogoGrid LogoGrid { get; }
    public LevelMenu LevelMenu { get; }
    public TopBar TopBar { get; }

    public SceneObject Lobby = null!;
    public Label Status = null!;
    public Label Rating = null!;
    public Label Rank = null!;
    public Label Result = null!;
    public Label PlayText = null!;
    public Button Play = null!;
    public Image PlayBackground = null!;
    public Label TopTitle = null!;
    public Label AroundTitle = null!;
    public Label[] TopLines = [];
    public Label[] AroundLines = [];
    public Label TopEmpty = null!;
    public Label AroundEmpty = null!;

    public Button NameButton = null!;
    public Label NameText = null!;
    public SceneObject NameEdit = null!;
    public Image NameCard = null!;
    public Label NameTitle = null!;
    public Label NameField = null!;
    public Label NameHint = null!;
    public Label NameSaveText = null!;
    public Label NameCancelText = null!;

    public SceneObject RoundBar = null!;
    public Label Countdown = null!;
    public Label Progress = null!;
    public Label Verdict = null!;
    public Image VerdictBackground = null!;
    public SceneObject LeaveDialog = null!;
    public Label LeaveQuestion = null!;
    public Label LeaveText = null!;
    public Label StayText = null!;

    /// <summary>"Keep playing": where the focus goes when the question opens, so Enter does not cost the round.</summary>
    public Button Stay = null!;
    public Image LeaveCard = null!;

    // Requests under way, their answers taken in the order they were made; each entry is done when it returns true.
    private readonly Queue<Func<bool>> pending = new();
    private bool online;
    private RankedPlayer? player;
    private LeaderboardLine[] top = [];
    private LeaderboardLine[] around = [];
    private long rankedPlayers;
    private RankedResult? lastResult;
    private string message = "";

    // The round: its id and size, the logo shown, when its time is up (engine time), and what comes after it.
    private RankedRound? round;
    private RankedLogo? shown;
    private double deadline;
    private int shownSeconds = -1;
    private bool judged;
    private bool focusStay;
    private string typedName = "";
    private double advanceAt;
    private RankedJudgement? judgement;
    private Picture? nextPicture;

    private LanguagePack Language => Session.Settings.Language;

    private double Now => Engine.Clock.Time;

    /// <summary>True while the player is typing a name; the back key closes the editor first.</summary>
    public bool EditingName => NameEdit.ActiveSelf;

    public override void Start()
    {
        if (Client.IsConfigured)
            CheckServer();
    }

    public override void Update()
    {
        while (pending.Count > 0 && pending.Peek()())
            pending.Dequeue();
        // An answer on its way or a round's clock running: a window that rested would show neither until the next input.
        if (pending.Count > 0 || round is not null)
            Engine.KeepAwake();
        // The button can take the focus from the frame after the question was shown.
        if (focusStay && (!LeaveDialog.ActiveSelf || Engine.Focus.MoveTo(Stay)))
            focusStay = false;
        if (EditingName)
            TypeName();
        if (round is null)
            return;
        if (!judged && shown is not null)
        {
            int left = Math.Max(0, (int)Math.Ceiling(deadline - Now));
            if (left != shownSeconds)
            {
                shownSeconds = left;
                Countdown.Text = left.ToString(CultureInfo.InvariantCulture);
                Countdown.Color = left <= 5 ? Color.Red : Session.Settings.Skin.TutorialColorText;
            }
            // Time is up: what is typed goes as it is, and the server counts it late.
            if (Now >= deadline && pending.Count == 0 && !LeaveDialog.ActiveSelf)
                SendAnswer(AnswerScreen.TypedText());
        }
        else if (judged && pending.Count == 0 && (Now >= advanceAt || Engine.Input.GetKeyDown(Key.Enter)))
            Advance();
    }

    /// <summary>The ranked level was opened: the lobby when the server answers, else the grid's notice says why.</summary>
    public void Open()
    {
        if (!Client.IsConfigured)
            return;
        LogoGrid.EmptyText?.Text = Language.RankedOffline;
        ShowLobby(online);
        CheckServer();
    }

    /// <summary>The ranked level was left for the menu.</summary>
    public void Close() => Lobby.SetActive(false);

    public void RefreshLanguage(LanguagePack language)
    {
        if (!Client.IsConfigured)
            return;
        if (Session.CurrentLevel == LevelIndex.Ranked)
            LogoGrid.EmptyText?.Text = language.RankedOffline;
        LevelMenu.ShowRankedOnline(online);
        TopTitle.Text = language.RankedTop;
        AroundTitle.Text = language.RankedAround;
        LeaveQuestion.Text = language.RankedLeaveQuestion;
        NameTitle.Text = language.RankedNameTitle;
        NameSaveText.Text = language.RankedNameSave;
        NameCancelText.Text = language.RankedNameCancel;
        LeaveText.Text = language.RankedLeave;
        StayText.Text = language.RankedStay;
        ShowStanding();
    }

    public void RefreshTheme(UiSkin skin)
    {
        foreach (var label in new[] { Status, Rating, Rank, Result, TopTitle, AroundTitle, TopEmpty, AroundEmpty, Countdown, Progress, LeaveQuestion,
            NameText, NameTitle, NameField, NameHint })
            label.Color = skin.TutorialColorText;
        foreach (var line in TopLines.Concat(AroundLines))
            line.Color = skin.TutorialColorText;
        PlayBackground.Color = skin.SetElementsColor;
        PlayText.Color = skin.BaseBackgroundColor;
        LeaveCard.Color = skin.BaseBackgroundColor;
        NameCard.Color = skin.BaseBackgroundColor;
        ShowStanding();
    }

    /// <summary>The Play button: a new round (the first one makes this game's player on the server).</summary>
    public void OnPlay()
    {
        if (pending.Count > 0 || round is not null)
            return;
        Session.Audio.PlayKeyboardAccept();
        message = Language.RankedLoading;
        ShowStanding();
        Run(StartRoundAsync(), started =>
        {
            round = started.Round;
            lastResult = null;
            Session.Navigation.NavigateUp();
            Begin(started.Round.First, started.Picture);
        }, Failed);
    }

    /// <summary>The dialog's "leave": the round ends on the server, the logos left counted as missed.</summary>
    public void OnLeave()
    {
        if (round is not { } current || pending.Count > 0)
            return;
        LeaveDialog.SetActive(false);
        Run(Client.AbandonAsync(current.Id), End, Failed);
    }

    /// <summary>The dialog's "keep playing".</summary>
    public void OnStay() => LeaveDialog.SetActive(false);

    /// <summary>Opens the name editor with the name the server knows.</summary>
    public void OnName()
    {
        if (round is not null)
            return;
        typedName = player?.Name ?? "";
        NameHint.Text = Language.RankedNameHint;
        NameEdit.SetActive(true);
        ShowTypedName();
    }

    /// <summary>Sends the typed name; the server's reason comes back when it refuses it.</summary>
    public void OnSaveName()
    {
        if (pending.Count > 0)
            return;
        Run(Client.SetNameAsync(typedName), _ =>
        {
            NameEdit.SetActive(false);
            Refresh();
        }, error =>
        {
            if (error.Offline)
            {
                NameEdit.SetActive(false);
                Failed(error);
            }
            else
                NameHint.Text = error.Message;
        });
    }

    public void OnCancelName() => NameEdit.SetActive(false);

    // Letters and digits from the keyboard, Backspace and Enter; the server judges the name's rules.
    private void TypeName()
    {
        var input = Engine.Input;
        foreach (char c in input.Typed)
        {
            if (!char.IsControl(c) && typedName.Length < 24)
                typedName += c;
        }
        if (input.GetKeyDown(Key.Backspace) && typedName.Length > 0)
            typedName = typedName[..^1];
        if (input.GetKeyDown(Key.Enter))
            OnSaveName();
        ShowTypedName();
    }

    private void ShowTypedName()
    {
        string shown = typedName.Replace('<', '(').Replace('>', ')') + "_";
        if (NameField.Text != shown)
            NameField.Text = shown;
    }

    private bool AskBeforeLeaving()
    {
        if (round is null)
            return true;
        // The back key again, with the question open, answers it "keep playing".
        LeaveDialog.SetActive(!LeaveDialog.ActiveSelf);
        focusStay = LeaveDialog.ActiveSelf;
        Session.Audio.PlayKeyboardCancel();
        return false;
    }

    private async Task<(RankedRound Round, Picture Picture)> StartRoundAsync()
    {
        var started = await Client.StartRoundAsync().ConfigureAwait(false);
        return (started, await PictureAsync(started.First).ConfigureAwait(false));
    }

    private async Task<Picture> PictureAsync(RankedLogo logo)
    {
        byte[] png = await Client.PictureAsync(Engine.Services.ContentServer, logo.Picture).ConfigureAwait(false);
        var picture = Picture.FromPng(logo.Picture, png);
        // Read here, off the frame thread: a picture that is no PNG fails now, not in the renderer.
        if (!picture.ReadSize() || picture.IsUnreadable)
            throw new RankedException("the logo's picture cannot be read", offline: true);
        return picture;
    }

    private void Begin(RankedLogo logo, Picture picture)
    {
        shown = logo;
        judged = false;
        judgement = null;
        nextPicture = null;
        shownSeconds = -1;
        deadline = Now + logo.Seconds;
        RoundBar.SetActive(true);
        Verdict.Text = "";
        VerdictBackground.Enabled = false;
        Progress.Text = string.Create(CultureInfo.InvariantCulture, $"{logo.Position + 1} / {round!.Logos}");
        AnswerScreen.OpenRanked(picture, logo);
    }

    private void SendAnswer(string text)
    {
        if (round is not { } current || shown is not { } logo || judged || pending.Count > 0)
            return;
        AnswerScreen.HoldRanked();
        Run(Client.AnswerAsync(current.Id, logo.Position, text), Judged, Failed);
    }

    private void Judged(RankedJudgement verdict)
    {
        judged = true;
        judgement = verdict;
        advanceAt = Now + VerdictSeconds;
        AnswerScreen.ShowRankedJudgement(verdict.Correct, verdict.Answer);
        Verdict.Text = verdict.Correct ? Language.RankedRight
            : Filled(verdict.Late ? Language.RankedLate : Language.RankedWrong, verdict.Answer);
        VerdictBackground.Color = verdict.Correct ? RightColor : WrongColor;
        VerdictBackground.Enabled = true;
        if (verdict.Next is { } next)
        {
            // The next logo's time runs from now on the server: its picture is fetched while the verdict shows.
            deadline = Now + next.Seconds;
            Run(PictureAsync(next), picture => nextPicture = picture, Failed);
        }
    }

    private void Advance()
    {
        if (judgement is not { } verdict)
            return;
        if (verdict.Result is { } result)
            End(result);
        else if (verdict.Next is { } next && nextPicture is { } picture)
        {
            double left = deadline - Now;
            Begin(next, picture);
            deadline = Now + left;
        }
    }

    private void End(RankedResult result)
    {
        round = null;
        shown = null;
        lastResult = result;
        message = "";
        RoundBar.SetActive(false);
        LeaveDialog.SetActive(false);
        if (Session.CurrentPosition == Position.Answer)
            Session.Navigation.NavigateDown();
        Refresh();
    }

    // A request failed. Mid-round the round is given up on this side: the server decides how it ends (it counts the
    // logos not answered as missed when this player next starts one); no rating is invented here.
    private void Failed(RankedException error)
    {
        Session.Services.Log.Error("ranked: " + error.Message);
        bool inRound = round is not null;
        round = null;
        shown = null;
        RoundBar.SetActive(false);
        LeaveDialog.SetActive(false);
        message = inRound ? Language.RankedLost : error.Offline ? Language.RankedOffline : error.Message;
        if (error.Offline)
            SetOnline(false);
        if (inRound && Session.CurrentPosition == Position.Answer)
            Session.Navigation.NavigateDown();
        ShowStanding();
    }

    private void CheckServer()
    {
        if (pending.Count > 0 || round is not null)
            return;
        Run(Client.CheckAsync(), answers =>
        {
            SetOnline(answers);
            if (answers)
                Refresh();
        }, Failed);
    }

    private void Refresh() => Run(LoadStandingAsync(), standing =>
    {
        (player, var board) = standing;
        top = [.. board.Top];
        around = [.. board.AroundMe];
        rankedPlayers = board.Ranked;
        TopBar.SetRating(player is { Rounds: > 0 } p ? p.Rating : null);
        SetOnline(true);
        ShowStanding();
    }, Failed);

    private async Task<(RankedPlayer?, RankedBoard)> LoadStandingAsync()
    {
        var me = await Client.PlayerAsync().ConfigureAwait(false);
        return (me, await Client.LeaderboardAsync(TopCount, AroundCount).ConfigureAwait(false));
    }

    private void SetOnline(bool answers)
    {
        online = answers;
        LevelMenu.ShowRankedOnline(answers);
        if (Session.CurrentPosition == Position.Level && Session.CurrentLevel == LevelIndex.Ranked)
            ShowLobby(answers);
    }

    private void ShowLobby(bool visible)
    {
        Lobby.SetActive(visible);
        LogoGrid.EmptyNotice?.SetActive(!visible);
    }

    // The lobby's texts from what the server last said.
    private void ShowStanding()
    {
        var language = Language;
        Status.Text = message;
        if (player is { Rounds: > 0 } p)
        {
            Rating.Text = Filled(language.RankedRating, Whole(p.Rating));
            Rank.Text = p.Rank is { } rank
                ? Filled(language.RankedRank, rank, Math.Max(rankedPlayers, rank))
                : language.RankedProvisional;
        }
        else
        {
            Rating.Text = language.RankedUnrated;
            Rank.Text = "";
        }
        if (lastResult is { } result)
        {
            double change = Math.Round(result.RatingAfter) - Math.Round(result.RatingBefore);
            string sign = change > 0 ? "+" : change < 0 ? "-" : "±";
            Result.Text = Filled(language.RankedSolved, result.Solved, result.Logos) + "\n"
                + Filled(language.RankedChange, Whole(result.RatingBefore), Whole(result.RatingAfter),
                    sign + Whole(Math.Abs(change)));
        }
        else
            Result.Text = "";
        PlayText.Text = lastResult is null ? language.RankedPlay : language.RankedPlayAgain;
        NameText.Text = player?.Name is { Length: > 0 } known ? known.Replace('<', '(').Replace('>', ')') : language.RankedNameButton;
        Fill(TopLines, top, language);
        Fill(AroundLines, around, language);
        TopEmpty.Text = top.Length == 0 ? language.RankedTopEmpty : "";
        AroundEmpty.Text = around.Length == 0 ? language.RankedAroundEmpty : "";
    }

    private void Fill(Label[] lines, IReadOnlyList<LeaderboardLine> board, LanguagePack language)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (i >= board.Count)
            {
                lines[i].Text = "";
                continue;
            }
            var line = board[i];
            string name = line.Me ? $"{Shown(line, language)} ({language.RankedYou})" : Shown(line, language);
            string place = line.Rank is { } r ? r.ToString(CultureInfo.InvariantCulture) + "." : "-";
            lines[i].Text = line.Me ? $"<b>{place} {name}  {Whole(line.Rating)}</b>" : $"{place} {name}  {Whole(line.Rating)}";
        }
    }

    // A player's name as the server keeps it, with the markup characters taken out so it cannot restyle the line.
    private static string Shown(LeaderboardLine line, LanguagePack language) =>
        line.Name is { Length: > 0 } name
            ? name.Replace('<', '(').Replace('>', ')')
            : Filled(language.RankedPlayer, line.Tag);

    // A text of the language files with its values in the places marked %1, %2 and %3.
    private static string Filled(string text, params object[] values)
    {
        for (int i = values.Length - 1; i >= 0; i--)
            text = text.Replace("%" + (i + 1).ToString(CultureInfo.InvariantCulture), Convert.ToString(values[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }

    private static string Whole(double value) => Math.Round(value).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Starts a request; its answer (or failure) is taken in by <see cref="Update"/> on the frame thread.</summary>
    private void Run<T>(Task<T> task, Action<T> then, Action<RankedException> failed) =>
        pending.Enqueue(() =>
        {
            if (!task.IsCompleted)
                return false;
            if (task.IsCompletedSuccessfully)
                then(task.Result);
            else
                failed(task.Exception?.InnerException as RankedException ?? new RankedException(task.Exception?.InnerException?.Message ?? "failed", offline: true));
            return true;
        });
}
