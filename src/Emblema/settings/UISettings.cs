using Emblema.Answer;
using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Settings;

/// <summary>
/// The settings screen, an overlay over whatever screen is current: keyboard size with a live preview, graphics
/// quality, volume, themes, language and the progress reset. Every change goes straight to the settings store; the
/// keyboard height is applied only when the screen is closed.
/// </summary>
public sealed class UISettings : Component
{
    /// <summary>Seconds the keyboard preview stays up after the keyboard-size slider last moved.</summary>
    public const float timeToHideKeyboard = 2.0f;

    /// <summary>True until the end of the first showing, so filling the sliders then changes nothing and plays nothing.</summary>
    public bool configMode = true;

    public Slider? sliderKeyboardSize;
    public LayoutRect? keyboardRect;

    /// <summary>Seconds left before the preview slides away.</summary>
    public float skaleTime;

    /// <summary>The keyboard height the preview shows, as a fraction of the screen height.</summary>
    public float kSize;

    /// <summary>The preview is rising into view (true) or sinking out of it (false).</summary>
    public bool isShowKeyboard;

    public Slider? sliderGraphics;
    public Slider? sliderAudio;

    /// <summary>Closing re-applies the keyboard height; once set it stays set for the run.</summary>
    public bool changedLayout;

    public Label? HeaderTitle;
    public Image? HeaderBack;
    public Image? HeaderLine;
    public Image? HeaderGlow;
    public Image? HeaderBackground;
    public Label[] ElementsText = [];
    public Label[] ElementsTextD = [];
    public Image[] ElementsW = [];
    public Image[] Elements = [];
    public Image[] ElementsD = [];
    public Image[] BackgroundTile = [];
    public Image? BackgroundMain;
    public Image? BackgroundMainLang;
    public Keyboard? keyboard;
    public SceneObject? LangPannel;
    public Label? lSettings;
    public Label? LangCode;
    public Image? LangIcon;
    public Picture? langEn;
    public Picture? langEs;
    public Picture? langIt;
    public Picture? langRu;
    public Picture? langDe;
    public Picture? langUk;
    public Label? lKeyboardSize;
    public Label? lGraphics;
    public Label? lAudio;
    public Label? lDeleteProgres;
    public Label? lDeleteProgres_q;
    public Label? lDeleteProgres_y;
    public Label? lDeleteProgres_n;
    public SceneObject? btnD;
    public SceneObject? btnDY;
    public SceneObject? btnDN;

    /// <summary>Slider grooves and quiet buttons, in the main background colour so they read as cut into the tiles.</summary>
    public Image[] ElementsGroove = [];

    /// <summary>The marks showing which theme is in use, one per theme button, in theme order.</summary>
    public SceneObject[] skinMarks = [];

    /// <summary>The marks showing which language is in use, one per language button, in the order of the language codes.</summary>
    public SceneObject[] langMarks = [];

    private static readonly Color DimTarget = new(0.5f, 0.5f, 0.5f, 0.5f);

    public override void OnEnable()
    {
        kSize = SettingsManager.KeyboardHeight;
        if (keyboardRect is not null)
        {
            keyboardRect.AnchorMin = new Vector2(0, -kSize);
            keyboardRect.AnchorMax = new Vector2(1, 0);
        }
        skaleTime = 0;
        isShowKeyboard = false;
        if (sliderKeyboardSize is not null)
            sliderKeyboardSize.Value = SettingsManager.keyboardHeight;
        if (sliderGraphics is not null)
            sliderGraphics.Value = SettingsManager.quality;
        if (sliderAudio is not null)
            sliderAudio.Value = AudioManager.volume;
        configMode = false;
    }

    public override void Start() => keyboardRect?.Owner.SetActive(true);

    public override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        if (skaleTime > 0)
        {
            skaleTime -= dt;
            if (skaleTime <= 0)
                isShowKeyboard = false;
        }
        if (keyboardRect is null)
            return;
        float y0 = keyboardRect.AnchorMin.y, y1 = keyboardRect.AnchorMax.y;
        if (isShowKeyboard)
        {
            keyboardRect.AnchorMin = new Vector2(0, MathUtil.Lerp(y0, 0, 6 * dt));
            keyboardRect.AnchorMax = new Vector2(1, MathUtil.Lerp(y1, kSize, 6 * dt));
        }
        else
        {
            keyboardRect.AnchorMin = new Vector2(0, MathUtil.Lerp(y0, -kSize, 9 * dt));
            keyboardRect.AnchorMax = new Vector2(1, MathUtil.Lerp(y1, 0, 9 * dt));
        }
    }

    /// <summary>Shows (true) or hides (false) the settings screen; hiding this way applies nothing.</summary>
    public void Open(bool tos) => UIManager.pannelSettings.gameObject.SetActive(tos);

    public void Close()
    {
        if (changedLayout && sliderKeyboardSize is not null)
            SettingsManager.ChangeLayout((int)sliderKeyboardSize.Value);
        UIManager.pannelSettings.gameObject.SetActive(false);
        AudioManager.PlayKeyboardCancel();
    }

    public void OnKeyboardScale()
    {
        if (configMode || sliderKeyboardSize is null)
            return;
        skaleTime = timeToHideKeyboard;
        changedLayout = true;
        isShowKeyboard = true;
        kSize = 0.25f + 0.03f * (int)sliderKeyboardSize.Value;
    }

    public void OnTopPadding() => changedLayout = true;

    public void OnSkinChange(int skinId) => SettingsManager.ChangeSkin(skinId);

    public void OnGraphiscs()
    {
        if (configMode || sliderGraphics is null)
            return;
        SettingsManager.ChengeQuality((int)sliderGraphics.Value);
        AudioManager.PlayKeyboardKey();
    }

    public void OnAudio()
    {
        if (configMode || sliderAudio is null)
            return;
        SettingsManager.ChengeVolume(sliderAudio.Value);
        AudioManager.PlaySettingsSound();
    }

    /// <summary>Opens (true) or closes (false) the language panel.</summary>
    public void ChoseLanguage(bool set) => LangPannel?.SetActive(set);

    public void SetLanguage(string code)
    {
        SettingsManager.SetLanguage(code);
        LangPannel?.SetActive(false);
    }

    /// <summary>−1 asks for confirmation, 1 confirms the reset, anything else cancels.</summary>
    public void ResetLogos(int comand)
    {
        bool asking = comand == -1;
        btnD?.SetActive(!asking);
        btnDY?.SetActive(asking);
        btnDN?.SetActive(asking);
        if (comand == 1)
            GameManager.gameManager?.ResetLogos();
    }

    public void RefreshTheme(UiSkin s)
    {
        new ScreenHeader(HeaderBack, HeaderTitle, HeaderLine, HeaderGlow, HeaderBackground).Apply(s);
        foreach (var i in Elements)
            i.color = s.setElementsColor;
        foreach (var i in ElementsD)
            i.color = s.setElementsDColor;
        foreach (var i in ElementsW)
            i.color = s.setColortText;
        foreach (var l in ElementsText)
            l.color = s.setColortText;
        var dimmed = Color.Lerp(s.setColortText, DimTarget, 0.35f);
        foreach (var l in ElementsTextD)
            l.color = dimmed;
        foreach (var i in BackgroundTile)
            i.color = s.setBackgroundTile;
        if (BackgroundMain is not null)
            BackgroundMain.color = s.setBackgroundMain;
        if (BackgroundMainLang is not null)
            BackgroundMainLang.color = s.setBackgroundMain;
        foreach (var i in ElementsGroove)
            i.color = s.setBackgroundMain;
        keyboard?.ApplySkin(s);
        for (int i = 0; i < skinMarks.Length; i++)
            skinMarks[i].SetActive(i == SettingsManager.skinId);
    }

    public void RefreshLanguage(LanguagePack language)
    {
        if (lSettings is not null)
            lSettings.Text = language.setings;
        var code = SettingsManager.langCode;
        if (LangCode is not null)
            LangCode.Text = SettingsManager.GetFullLanguageName(code);
        if (LangIcon is not null)
        {
            var flag = code switch
            {
                "en" => langEn,
                "es" => langEs,
                "it" => langIt,
                "ru" => langRu,
                "de" => langDe,
                "uk" => langUk,
                _ => LangIcon.picture,
            };
            LangIcon.picture = flag;
        }
        for (int i = 0; i < langMarks.Length && i < LanguageNames.Codes.Count; i++)
            langMarks[i].SetActive(LanguageNames.Codes[i] == code);
        if (lKeyboardSize is not null)
            lKeyboardSize.Text = language.setings_keyboardSize;
        if (lGraphics is not null)
            lGraphics.Text = language.setings_graphics;
        if (lAudio is not null)
            lAudio.Text = language.setings_audio;
        if (lDeleteProgres is not null)
            lDeleteProgres.Text = language.setings_resetProgress;
        if (lDeleteProgres_q is not null)
            lDeleteProgres_q.Text = language.setings_resetProgress_q;
        if (lDeleteProgres_y is not null)
            lDeleteProgres_y.Text = language.setings_resetProgress_y;
        if (lDeleteProgres_n is not null)
            lDeleteProgres_n.Text = language.setings_resetProgress_n;
    }
}
