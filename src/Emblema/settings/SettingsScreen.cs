using Emblema.Answer;
using Emblema.Core;

namespace Emblema.Settings;

/// <summary>
/// The settings screen, an overlay over whatever screen is current: keyboard size with a live preview, graphics
/// quality, volume, themes, language and the progress reset. Every change goes straight to the settings store; the
/// keyboard height is applied only when the screen is closed.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>A settings screen under <paramref name="header"/>, whose back control closes it.</summary>
    public SettingsScreen(GameSession session, ScreenHeader header)
    {
        Session = session;
        Header = header;
        header.BackButton.OnClick.AddListener(Close);
    }

    public GameSession Session { get; }

    public ScreenHeader Header { get; }

    /// <summary>A setting's help button was tapped: the help topic ("ksize", "graphics").</summary>
    public event Action<string>? HelpAsked;

    public void AskHelp(string topic) => HelpAsked?.Invoke(topic);

    /// <summary>Seconds the keyboard preview stays up after the keyboard-size slider last moved.</summary>
    public const float TimeToHideKeyboard = 2.0f;

    /// <summary>True until the end of the first showing, so filling the sliders then changes nothing and plays nothing.</summary>
    public bool ConfigMode = true;

    public Slider? SliderKeyboardSize;
    public LayoutRect? KeyboardRect;

    /// <summary>Seconds left before the preview slides away.</summary>
    public float ScaleTime;

    /// <summary>The keyboard height the preview shows, as a fraction of the screen height.</summary>
    public float KeyboardScale;

    /// <summary>The preview is rising into view (true) or sinking out of it (false).</summary>
    public bool IsShowKeyboard;

    public Slider? SliderGraphics;
    public Slider? SliderAudio;

    /// <summary>Closing re-applies the keyboard height; once set it stays set for the run.</summary>
    public bool ChangedLayout;

    public Label[] ElementsText = [];
    public Label[] SecondaryElementsText = [];
    public Image[] TextElements = [];
    public Image[] Elements = [];
    public Image[] SecondaryElements = [];
    public Image[] BackgroundTile = [];
    public Image? BackgroundMain;
    public Image? BackgroundMainLang;
    public Keyboard? Keyboard;
    public SceneObject? LanguagePanel;
    public Label? LanguageCode;
    public Image? LanguageIcon;

    /// <summary>The flag of each supported language, in the order of <see cref="LanguageNames.Codes"/>.</summary>
    public Picture?[] LanguageFlags = [];
    public Label? KeyboardSizeLabel;
    public Label? GraphicsLabel;
    public Label? AudioLabel;
    public Label? ResetLabel;
    public Label? ResetQuestionLabel;
    public Label? ResetYesLabel;
    public Label? ResetNoLabel;
    public SceneObject? ResetButton;
    public SceneObject? ResetYesButton;
    public SceneObject? ResetNoButton;

    /// <summary>Slider grooves and quiet buttons, in the main background colour so they read as cut into the tiles.</summary>
    public Image[] ElementsGroove = [];

    /// <summary>What confirms a destructive step (the reset's confirming button), in the theme's destructive colour.</summary>
    public Image[] DestructiveElements = [];

    /// <summary>The short line that confirms a reset, shown in place of the reset button for a moment.</summary>
    public Label? ResetDoneLabel;

    /// <summary>The name under each theme swatch, in theme order, and the themes' own names they translate.</summary>
    public Label[] ThemeNameLabels = [];
    public string[] ThemeNames = [];

    /// <summary>The marks showing which theme is in use, one per theme button, in theme order.</summary>
    public SceneObject[] SkinMarks = [];

    /// <summary>The marks showing which language is in use, one per language button, in the order of the language codes.</summary>
    public SceneObject[] LangMarks = [];

    private static readonly Color DimTarget = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>How long the reset's confirmation stays up.</summary>
    public const float ResetNoticeSeconds = 2f;

    private float resetNoticeLeft;

    public override void OnEnable()
    {
        KeyboardScale = Session.Settings.KeyboardHeight;
        if (KeyboardRect is not null)
        {
            KeyboardRect.AnchorMin = new Vector2(0, -KeyboardScale);
            KeyboardRect.AnchorMax = new Vector2(1, 0);
        }
        ScaleTime = 0;
        IsShowKeyboard = false;
        EndResetNotice();
        if (SliderKeyboardSize is not null)
            SliderKeyboardSize.Value = Session.Settings.KeyboardLevel;
        if (SliderGraphics is not null)
            SliderGraphics.Value = Session.Settings.Quality;
        if (SliderAudio is not null)
            SliderAudio.Value = Session.Audio.CurrentVolume;
        ConfigMode = false;
    }

    public override void Start() => KeyboardRect?.Owner.SetActive(true);

    public override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (resetNoticeLeft > 0)
        {
            Engine.KeepAwake();
            resetNoticeLeft -= dt;
            if (resetNoticeLeft <= 0)
                EndResetNotice();
        }
        if (ScaleTime > 0)
        {
            Engine.KeepAwake();
            ScaleTime -= dt;
            if (ScaleTime <= 0)
                IsShowKeyboard = false;
        }
        if (KeyboardRect is null)
            return;
        // The preview stands where the answer screen's keyboard would, at the height it would have.
        float x0 = AnswerLayout.KeyboardLeftIn(Engine.Arrangement);
        float height = AnswerLayout.KeyboardHeight(KeyboardScale, Engine.Arrangement);
        float y0 = KeyboardRect.AnchorMin.Y, y1 = KeyboardRect.AnchorMax.Y;
        if (IsShowKeyboard)
        {
            KeyboardRect.AnchorMin = new Vector2(x0, MathUtil.Lerp(y0, 0, 6 * dt));
            KeyboardRect.AnchorMax = new Vector2(1, MathUtil.Lerp(y1, height, 6 * dt));
        }
        else
        {
            KeyboardRect.AnchorMin = new Vector2(x0, MathUtil.Lerp(y0, -height, 9 * dt));
            KeyboardRect.AnchorMax = new Vector2(1, MathUtil.Lerp(y1, 0, 9 * dt));
        }
    }

    /// <summary>Shows (true) or hides (false) the settings screen; hiding this way applies nothing.</summary>
    public void Open(bool open)
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(open);
        Overlay(was, open);
    }

    public void Close()
    {
        if (ChangedLayout && SliderKeyboardSize is not null)
            Session.Settings.ChangeLayout((int)SliderKeyboardSize.Value);
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(false);
        Overlay(was, false);
        Session.Audio.PlayKeyboardCancel();
    }

    /// <summary>The back key on this screen: the reset question, then the language panel, then the screen itself.</summary>
    public void Back()
    {
        if (ResetYesButton is { ActiveSelf: true })
            ResetLogos(0);
        else if (LanguagePanel is { ActiveSelf: true })
            ShowLanguagePanel(false);
        else
            Close();
    }

    public void OnKeyboardScale()
    {
        if (ConfigMode || SliderKeyboardSize is null)
            return;
        ScaleTime = TimeToHideKeyboard;
        ChangedLayout = true;
        IsShowKeyboard = true;
        KeyboardScale = 0.25f + 0.03f * (int)SliderKeyboardSize.Value;
    }

    public void OnSkinChange(int skinId) => Session.Settings.ChangeSkin(skinId);

    public void OnGraphics()
    {
        if (ConfigMode || SliderGraphics is null)
            return;
        Session.Settings.ChangeQuality((int)SliderGraphics.Value);
        Session.Audio.PlayKeyboardKey();
    }

    public void OnAudio()
    {
        if (ConfigMode || SliderAudio is null)
            return;
        Session.Settings.ChangeVolume(SliderAudio.Value);
        Session.Audio.PlaySettingsSound();
    }

    /// <summary>Opens (true) or closes (false) the language panel.</summary>
    public void ShowLanguagePanel(bool set)
    {
        bool was = LanguagePanel?.ActiveSelf ?? false;
        LanguagePanel?.SetActive(set);
        Overlay(was, set && LanguagePanel is not null);
    }

    public void SetLanguage(string code)
    {
        Session.Settings.SetLanguage(code);
        ShowLanguagePanel(false);
    }

    // An overlay that opened or closed tells the engine, so presses and the focus follow it.
    private void Overlay(bool was, bool now)
    {
        if (now && !was)
            Engine.OverlayOpened();
        else if (was && !now)
            Engine.OverlayClosed();
    }

    /// <summary>−1 asks for confirmation, 1 confirms the reset, anything else cancels.</summary>
    public void ResetLogos(int choice)
    {
        bool asking = choice == -1;
        // The question stands where the reset button was: a double click must not answer it too.
        Engine.ScreenChanged();
        ResetButton?.SetActive(!asking);
        ResetYesButton?.SetActive(asking);
        ResetNoButton?.SetActive(asking);
        if (choice != 1)
            return;
        Session.Progress.ResetLogos();
        // A short word that it is done, where the reset button was; the button comes back after it.
        if (ResetDoneLabel is not null)
        {
            ResetButton?.SetActive(false);
            ResetDoneLabel.GameObject.SetActive(true);
            resetNoticeLeft = ResetNoticeSeconds;
        }
    }

    private void EndResetNotice()
    {
        if (ResetDoneLabel is null || !ResetDoneLabel.GameObject.ActiveSelf)
            return;
        resetNoticeLeft = 0;
        ResetDoneLabel.GameObject.SetActive(false);
        if (!(ResetYesButton?.ActiveSelf ?? false))
            ResetButton?.SetActive(true);
    }

    public void RefreshTheme(UiSkin s)
    {
        Header.Apply(s);
        foreach (var i in Elements)
            i.Color = s.SetElementsColor;
        foreach (var i in SecondaryElements)
            i.Color = s.SetElementsDColor;
        foreach (var i in TextElements)
            i.Color = s.SetColorText;
        foreach (var l in ElementsText)
            l.Color = s.SetColorText;
        var dimmed = Color.Lerp(s.SetColorText, DimTarget, 0.35f);
        foreach (var l in SecondaryElementsText)
            l.Color = dimmed;
        foreach (var i in BackgroundTile)
            i.Color = s.SetBackgroundTile;
        if (BackgroundMain is not null)
            BackgroundMain.Color = s.SetBackgroundMain;
        if (BackgroundMainLang is not null)
            BackgroundMainLang.Color = s.SetBackgroundMain;
        foreach (var i in ElementsGroove)
            i.Color = s.BackgroundColor;
        foreach (var i in DestructiveElements)
            i.Color = s.SecondaryColor;
        Keyboard?.ApplySkin(s);
        for (int i = 0; i < SkinMarks.Length; i++)
            SkinMarks[i].SetActive(i == Session.Settings.SkinId);
    }

    public void RefreshLanguage(LanguagePack language)
    {
        Header.Title.Text = language.Settings;
        var code = Session.Settings.LangCode;
        if (LanguageCode is not null)
            LanguageCode.Text = LanguageNames.GetFullLanguageName(code);
        int flag = LanguageNames.Codes.IndexOf(code);
        if (LanguageIcon is not null && flag >= 0 && flag < LanguageFlags.Length)
            LanguageIcon.Picture = LanguageFlags[flag];
        for (int i = 0; i < LangMarks.Length && i < LanguageNames.Codes.Count; i++)
            LangMarks[i].SetActive(LanguageNames.Codes[i] == code);
        if (KeyboardSizeLabel is not null)
            KeyboardSizeLabel.Text = language.SettingsKeyboardSize;
        if (GraphicsLabel is not null)
            GraphicsLabel.Text = language.SettingsGraphics;
        if (AudioLabel is not null)
            AudioLabel.Text = language.SettingsAudio;
        if (ResetLabel is not null)
            ResetLabel.Text = language.SettingsResetProgress;
        if (ResetQuestionLabel is not null)
            ResetQuestionLabel.Text = language.SettingsResetQuestion;
        if (ResetYesLabel is not null)
            ResetYesLabel.Text = language.SettingsResetYes;
        if (ResetNoLabel is not null)
            ResetNoLabel.Text = language.SettingsResetNo;
        if (ResetDoneLabel is not null)
            ResetDoneLabel.Text = language.SettingsResetDone;
        for (int i = 0; i < ThemeNameLabels.Length && i < ThemeNames.Length; i++)
            ThemeNameLabels[i].Text = language.ThemeName(ThemeNames[i]);
    }
}
