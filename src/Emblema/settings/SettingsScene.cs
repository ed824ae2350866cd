/*
 * Assembles the node tree of the settings screen once and hands its live pieces to a
 * SettingsScreen, which runs the screen from then on. Build creates that component first, because
 * the tiles' callbacks capture it, then lays out six cards, the keyboard preview and the language
 * panel. One Parts object passes through the builders, which file labels and images in its lists
 * by theme colour. Only at the end are those lists copied into the arrays that
 * SettingsScreen.RefreshTheme recolours. Most colours set here are therefore provisional, and
 * captions stay empty until RefreshLanguage fills them.
 */
using Emblema.Answer;
using Emblema.Core;

namespace Emblema.Settings;

/// <summary>
/// Builds the settings screen: a full-screen overlay with a header and rows of tiles (keyboard size, graphics,
/// sound, themes, language, reset), the keyboard preview that rises from the bottom, and the language panel.
/// </summary>
public static class SettingsScene
{
    // Six cards of one height with one gap between them, top to bottom: an even rhythm down the screen.
    private const int Cards = 6;
    private const float CardGap = 0.02f;
    /// <summary>
    /// Five gaps of 0.02 leave 0.9 of the height for six cards, so each is 0.15 tall.
    /// </summary>
    private const float CardHeight = (1f - (Cards - 1) * CardGap) / Cards;

    /// <summary>
    /// Anchors count upwards from the bottom, so card 0 has its top at 1 and each further card
    /// starts 0.17 lower; card 5 runs from 0.15 down to 0.
    /// </summary>
    private static float CardTop(int card) => 1f - card * (CardHeight + CardGap);

    private static float CardBottom(int card) => CardTop(card) - CardHeight;

    // On a landscape screen the cards stand in two columns of three, the first three on the left.
    private const int CardsPerColumn = 3;
    private const float ColumnGap = 0.03f;
    private const float WideCardGap = 0.04f;
    /// <summary>
    /// Two gaps of 0.04 leave 0.92 for three cards, about 0.307 each.
    /// </summary>
    private const float WideCardHeight = (1f - (CardsPerColumn - 1) * WideCardGap) / CardsPerColumn;

    /// <summary>
    /// Makes one card with both of its placements: the portrait stack through Tile, and the
    /// landscape grid as separate anchors. The card number alone decides the position, so numbers
    /// must be unique and stay within 0 to 5.
    /// </summary>
    private static SceneObject Card(Parts parts, SceneObject rows, string name, int card)
    {
        var tile = parts.Tile(rows, name, CardBottom(card), CardTop(card));
        // Cards 0 to 2 fill the left column and 3 to 5 the right; card 4, for example, gives
        // column 1, row 1.
        int column = card / CardsPerColumn, row = card % CardsPerColumn;
        // Half of the column gap is taken from each side of the middle: the left column spans 0 to
        // 0.485 and the right one 0.515 to 1. Card 4 has its top at about 0.653.
        float x0 = column == 0 ? 0 : 0.5f + ColumnGap * 0.5f, top = 1f - row * (WideCardHeight + WideCardGap);
        tile.Rect.SetLandscapeAnchors(x0, top - WideCardHeight, x0 + 0.5f - ColumnGap * 0.5f, top);
        return tile;
    }

    public static SettingsScreen Build(SceneObject panel, GameAssets assets, GameSession session)
    {
        var skins = session.Settings.Skins;
        var parts = new Parts(assets);

        var background = Ui.Node(panel, "Background");
        var header = ScreenHeader.Build(panel, assets);
        // The constructor also hooks the header's back button to Close, so no listener for it is
        // added here.
        var settings = panel.AddComponent(new SettingsScreen(session, header));
        // Black only until RefreshTheme sets the main background colour. It takes the pointer, as
        // this overlay lies over another screen.
        settings.BackgroundMain = Ui.Image(background, Color.Black, raycast: true);

        var rows = Ui.Node(panel, "Rows", 0.04f, 0.03f, 0.96f, ScreenHeader.Bottom - 0.025f);

        var keyboardRow = Card(parts, rows, "KeyboardSize", 0);
        settings.KeyboardSizeLabel = parts.Caption(keyboardRow, "keyboard", withHelp: true);
        parts.HelpButton(keyboardRow, () => settings.AskHelp("ksize"));
        // Whole levels 0 to 5 stand for keyboard heights of 0.25 to 0.40 of the screen, at 0.03 a
        // level.
        settings.SliderKeyboardSize = parts.Slider(keyboardRow, "Slider", 0, 5, whole: true);
        // Moving the slider only raises the preview and marks the layout as changed; the level
        // reaches the settings store when the screen closes.
        settings.SliderKeyboardSize.OnValueChanged.AddListener(_ => settings.OnKeyboardScale());

        var graphicsRow = Card(parts, rows, "Graphics", 1);
        settings.GraphicsLabel = parts.Caption(graphicsRow, "graphics", withHelp: true);
        parts.HelpButton(graphicsRow, () => settings.AskHelp("graphics"));
        // The range matches the levels ChangeQuality knows: 4 draws at full resolution and 1 at an
        // eighth. A value outside it would fall to the lowest resolution of all.
        settings.SliderGraphics = parts.Slider(graphicsRow, "Slider", 1, 4, whole: true);
        settings.SliderGraphics.OnValueChanged.AddListener(_ => settings.OnGraphics());

        var audioRow = Card(parts, rows, "Audio", 2);
        settings.AudioLabel = parts.Caption(audioRow, "volume", withHelp: false);
        settings.SliderAudio = parts.Slider(audioRow, "Slider", 0, 1, whole: false);
        settings.SliderAudio.OnValueChanged.AddListener(_ => settings.OnAudio());

        settings.SkinMarks = BuildThemes(Card(parts, rows, "Themes", 3), parts, settings, skins);

        BuildLanguageRow(Card(parts, rows, "Language", 4), parts, settings);
        BuildReset(Card(parts, rows, "Reset", 5), parts, settings);

        // The preview rises from below the bottom edge; it is shown before the first frame and moved by its anchors.
        var preview = Ui.Node(panel, "KeyboardPreview", 0, -SettingsManager.KeyboardLevelToHeight(3), 1, 0);
        // SettingsScreen.Start turns the preview on again; after that it is out of sight because
        // it stands below the bottom edge, not because it is inactive.
        preview.SetActive(false);
        settings.Keyboard = AnswerScene.BuildKeyboard(preview, assets, session: null, settingsPanel: null);
        settings.Keyboard.Rect.Stretch();
        // Only a picture of the keyboard: the rows beneath stay usable while it is up.
        foreach (var graphic in preview.GetComponentsInChildren<Graphic>(true))
            graphic.RaycastTarget = false;
        // The screen moves this rect itself: OnEnable parks it below the edge and Update slides
        // its anchors up and down.
        settings.KeyboardRect = preview.Rect;

        BuildLanguagePanel(panel, parts, settings);

        // These spreads copy the lists as they are now, so every builder must have run before this
        // point. An element added to Parts later would keep its provisional colour through all
        // theme changes.
        settings.ElementsText = [.. parts.Texts];
        settings.SecondaryElementsText = [.. parts.DimTexts];
        settings.TextElements = [.. parts.TextImages];
        settings.Elements = [.. parts.Accents];
        settings.SecondaryElements = [.. parts.SecondAccents];
        settings.BackgroundTile = [.. parts.Tiles];
        settings.ElementsGroove = [.. parts.Grooves];
        settings.DestructiveElements = [.. parts.Destructive];
        return settings;
    }

    /// <summary>
    /// Builds one swatch per theme and returns the selection marks in theme order. RefreshTheme
    /// compares a mark's index with SkinId, so the order must stay that of the skins array.
    /// </summary>
    private static SceneObject[] BuildThemes(SceneObject tile, Parts parts, SettingsScreen settings, UiSkin[] skins)
    {
        parts.Icon(tile, "palette", 0.5f);
        var strip = Ui.Node(tile, "Swatches", 0.16f, 0.06f, 0.97f, 0.94f);
        var marks = new SceneObject[skins.Length];
        var names = new Label[skins.Length];
        // Themes share the strip's width equally, so four of them get 0.25 each. With no themes
        // the loop is skipped and the division by zero avoided.
        float slot = skins.Length > 0 ? 1f / skins.Length : 1f;
        for (int i = 0; i < skins.Length; i++)
        {
            var skin = skins[i];
            // A for loop has one variable for all its rounds, so the click handler needs this
            // copy; capturing i would make every swatch pass skins.Length.
            int index = i;
            var cell = Ui.Node(strip, "Theme" + i, slot * i, 0, slot * (i + 1), 1);

            var swatch = Ui.Node(cell, "Swatch", 0.1f, 0.36f, 0.9f, 0.96f);
            // A swatch always shows its own theme, whatever theme is in use.
            Ui.Image(swatch, skin.BaseBackgroundColor.WithAlpha(1), parts.Assets.Ui("rounded"), sliceBorder: 14);
            Ui.Button(swatch, () => settings.OnSkinChange(index));
            // A faint shadow keeps a light swatch apart from a light tile.
            swatch.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.18f);
            var tileColour = Ui.Node(swatch, "Tile", 0.12f, 0.2f, 0.5f, 0.8f);
            Ui.Image(tileColour, skin.SetBackgroundTile.WithAlpha(1), parts.Assets.Ui("rounded"), sliceBorder: 8);
            // A round dot as large as fits its box beside the tile: swatches are narrower than tall in a narrow window.
            var box = Ui.Node(swatch, "AccentBox", 0.58f, 0.3f, 0.9f, 0.7f);
            var accent = Ui.Node(box, "Accent");
            accent.AddComponent<RatioFitter>().AspectMode = FitMode.FitInParent;
            Ui.Image(accent, skin.SetElementsColor.WithAlpha(1), parts.Assets.Ui("circle"));

            // The frame reaches 7% past the swatch at the sides and 10% above and below, so it
            // surrounds the colours instead of covering them.
            var mark = Ui.Node(swatch, "Selected", -0.07f, -0.1f, 1.07f, 1.1f);
            parts.Accents.Add(Ui.Image(mark, Color.White, parts.Assets.Ui("frame"), sliceBorder: 16));
            // All marks start hidden; RefreshTheme shows the one whose index equals SkinId.
            mark.SetActive(false);
            marks[i] = mark;

            var name = Ui.Node(cell, "Name", 0, 0.02f, 1, 0.32f);
            names[i] = Ui.FitLabel(name, skin.Name, 20, Color.White);
            parts.DimTexts.Add(names[i]);
        }
        settings.ThemeNameLabels = names;
        // The untranslated names are kept because RefreshLanguage looks up each translation by
        // them, while the labels are overwritten with the result.
        settings.ThemeNames = [.. skins.Select(k => k.Name)];
        return marks;
    }

    private static void BuildLanguageRow(SceneObject tile, Parts parts, SettingsScreen settings)
    {
        Ui.Button(tile, () => settings.ShowLanguagePanel(true));
        parts.Icon(tile, "language", 0.5f);
        // Left and right anchors are equal, so the fitter alone sets the width, 1.5 times the
        // height. The pivot on the left edge makes the flag grow to the right from 0.16.
        var flag = Ui.Node(tile, "Flag", 0.16f, 0.32f, 0.16f, 0.68f);
        flag.Rect.Pivot = new Vector2(0, 0.5f);
        var fitter = flag.AddComponent<RatioFitter>();
        fitter.AspectMode = FitMode.HeightControlsWidth;
        fitter.AspectRatio = 1.5f;
        // The flag shown until RefreshLanguage picks the current one; it also stays if the
        // language code is not in the list.
        settings.LanguageIcon = Ui.Image(flag, Color.White, parts.Assets.Ui("flags/en"));
        settings.LanguageIcon.PreserveAspect = true;
        // Must keep the order of Codes: RefreshLanguage finds the code's index there and uses it
        // in this array.
        settings.LanguageFlags = [.. LanguageNames.Codes.Select(code => parts.Assets.Ui("flags/" + code))];

        var name = Ui.Node(tile, "Name", 0.3f, 0.2f, 0.96f, 0.8f);
        // A landscape card is taller for its width, so the flag (sized by the height) reaches further in.
        name.Rect.SetLandscapeAnchors(0.38f, 0.2f, 0.96f, 0.8f);
        settings.LanguageCode = Ui.FitLabel(name, "", 30, Color.White, TextAlign.MiddleLeft);
        parts.Texts.Add(settings.LanguageCode);

    }

    /// <summary>
    /// Stacks the states of the reset tile in one place and leaves only the first visible: the
    /// reset button, the yes and no buttons with their question, and the done notice.
    /// SettingsScreen.ResetLogos switches between them.
    /// </summary>
    private static void BuildReset(SceneObject tile, Parts parts, SettingsScreen settings)
    {
        var ask = Ui.Node(tile, "Reset", 0.12f, 0.22f, 0.88f, 0.78f);
        parts.Grooves.Add(Ui.Pill(ask, parts.Assets.Ui("rounded")));
        // The argument is the step: -1 asks the question, 0 cancels, and 1 carries out the reset.
        Ui.Button(ask, () => settings.ResetLogos(-1));
        var icon = Ui.Node(ask, "Icon", 0.06f, 0.2f, 0.06f, 0.8f);
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        parts.SecondAccents.Add(Ui.Image(icon, Color.White, parts.Assets.Ui("reset")));
        settings.ResetLabel = parts.Text(Ui.Node(ask, "Label", 0.2f, 0.15f, 0.94f, 0.85f), 30);
        settings.ResetButton = ask;

        var done = Ui.Node(tile, "Done", 0.06f, 0.2f, 0.94f, 0.8f);
        settings.ResetDoneLabel = parts.Text(done, 30, bold: true);
        // Shown by ResetLogos(1) for ResetNoticeSeconds, after which the screen's Update brings
        // the reset button back.
        done.SetActive(false);

        // Shared by both buttons and by the question's anchors below, which are worked out from
        // them; change the heights here only.
        const float buttonsBottom = 0.08f, buttonsTop = 0.36f;
        var no = Ui.Node(tile, "No", 0.05f, buttonsBottom, 0.47f, buttonsTop);
        parts.Grooves.Add(Ui.Pill(no, parts.Assets.Ui("rounded")));
        Ui.Button(no, () => settings.ResetLogos(0));
        settings.ResetNoLabel = parts.Text(Ui.Node(no, "Label", 0.1f, 0.15f, 0.9f, 0.85f), 28);
        no.SetActive(false);
        settings.ResetNoButton = no;

        var yes = Ui.Node(tile, "Yes", 0.53f, buttonsBottom, 0.95f, buttonsTop);
        parts.Destructive.Add(Ui.Pill(yes, parts.Assets.Ui("rounded")));
        Ui.Button(yes, () => settings.ResetLogos(1));
        settings.ResetYesLabel = parts.Text(Ui.Node(yes, "Label", 0.1f, 0.15f, 0.9f, 0.85f), 28, bold: true);
        // The question belongs to the confirming button, so it is shown exactly while the player is asked; it spans
        // the tile above both buttons (anchors in the button's own units).
        float w = 0.95f - 0.53f, h = buttonsTop - buttonsBottom;
        // The button is 0.42 wide and 0.28 high in tile units, so the left anchor is -0.48 / 0.42,
        // about -1.14, and the vertical ones are about 1.14 and 3.18. In the tile that is 0.05 to
        // 0.95 across and 0.40 to 0.97 up.
        var question = Ui.Node(yes, "Question", (0.05f - 0.53f) / w, (0.40f - buttonsBottom) / h, 1, (0.97f - buttonsBottom) / h);
        settings.ResetQuestionLabel = Ui.FitLabel(question, "", 24, Color.White);
        settings.ResetQuestionLabel.Wrap = true;
        parts.Texts.Add(settings.ResetQuestionLabel);
        yes.SetActive(false);
        settings.ResetYesButton = yes;
    }

    private static void BuildLanguagePanel(SceneObject panel, Parts parts, SettingsScreen settings)
    {
        var lang = Ui.Node(panel, "Languages");
        // Covers the cards and takes the pointer, so presses between the language rows do not
        // reach the settings beneath.
        settings.BackgroundMainLang = Ui.Image(lang, Color.Black, raycast: true);
        settings.LanguagePanel = lang;

        var top = Ui.Node(lang, "Header", 0, ScreenHeader.Bottom, 1, 1);
        var back = Ui.Node(top, "Back", 0, 0, 0.2f, 1);
        // An invisible image gives the back button a press area much larger than its icon.
        Ui.Image(back, Color.Clear, raycast: true);
        Ui.Button(back, () => settings.ShowLanguagePanel(false));
        var backIcon = Ui.Node(back, "Icon", 0.2f, 0.25f, 0.2f, 0.75f);
        backIcon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        parts.TextImages.Add(Ui.Image(backIcon, Color.White, parts.Assets.Ui("back")));
        var icon = Ui.Node(top, "Icon", 0.5f, 0.2f, 0.5f, 0.8f);
        icon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        parts.TextImages.Add(Ui.Image(icon, Color.White, parts.Assets.Ui("language")));

        var codes = LanguageNames.Codes;
        var marks = new SceneObject[codes.Count];
        // Each row starts 0.125 below the one before: 0.88, 0.755, 0.63 and so on. The seventh
        // ends at 0.03; an eighth would run below the bottom edge.
        const float rowHeight = 0.1f, gap = 0.025f, firstTop = 0.88f;
        for (int i = 0; i < codes.Count; i++)
        {
            // Declared inside the loop, so each row's click handler keeps its own code.
            string code = codes[i];
            float rowTop = firstTop - i * (rowHeight + gap);
            var row = parts.Tile(lang, "Lang_" + code, rowTop - rowHeight, rowTop, 0.06f, 0.94f);
            row.Rect.SetLandscapeAnchors(0.25f, rowTop - rowHeight, 0.75f, rowTop);
            Ui.Button(row, () => settings.SetLanguage(code));
            var flag = Ui.Node(row, "Flag", 0.06f, 0.25f, 0.06f, 0.75f);
            flag.Rect.Pivot = new Vector2(0, 0.5f);
            var fitter = flag.AddComponent<RatioFitter>();
            fitter.AspectMode = FitMode.HeightControlsWidth;
            fitter.AspectRatio = 1.5f;
            Ui.Image(flag, Color.White, parts.Assets.Ui("flags/" + code)).PreserveAspect = true;
            // Set once and not touched by RefreshLanguage: a language's name here does not change
            // with the chosen language.
            parts.Text(Ui.Node(row, "Name", 0.27f, 0.2f, 0.8f, 0.8f), 32, align: TextAlign.MiddleLeft).Text =
                LanguageNames.GetFullLanguageName(code);

            var mark = Ui.Node(row, "Current", 0.93f, 0.3f, 0.93f, 0.7f);
            // The pivot on the right edge makes the check mark grow to the left from 0.93, into
            // the row.
            mark.Rect.Pivot = new Vector2(1, 0.5f);
            mark.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
            parts.Accents.Add(Ui.Image(mark, Color.White, parts.Assets.Ui("check")));
            mark.SetActive(false);
            marks[i] = mark;
        }
        // In the order of Codes, which RefreshLanguage relies on to show the mark of the current
        // language.
        settings.LangMarks = marks;
        lang.SetActive(false);
    }

    /// <summary>The builders of the screen's repeated parts, collecting each element into its theme group.</summary>
    private sealed class Parts(GameAssets assets)
    {
        public GameAssets Assets { get; } = assets;

        /// <summary>
        /// Takes the theme's text colour, as do the pictures in TextImages.
        /// </summary>
        public List<Label> Texts { get; } = [];

        /// <summary>
        /// Takes the text colour blended 35% towards a half-transparent grey.
        /// </summary>
        public List<Label> DimTexts { get; } = [];

        public List<Image> TextImages { get; } = [];

        public List<Image> Accents { get; } = [];

        public List<Image> SecondAccents { get; } = [];

        public List<Image> Tiles { get; } = [];

        /// <summary>
        /// Takes the theme's background colour, unlike Tiles, which have a tile colour of their
        /// own.
        /// </summary>
        public List<Image> Grooves { get; } = [];

        public List<Image> Destructive { get; } = [];

        /// <summary>
        /// Takes both heights before both widths, unlike Ui.Node, which wants minX, minY, maxX,
        /// maxY. Left out, the widths span the whole parent.
        /// </summary>
        public SceneObject Tile(SceneObject parent, string name, float minY, float maxY, float minX = 0, float maxX = 1)
        {
            var tile = Ui.Node(parent, name, minX, minY, maxX, maxY);
            Tiles.Add(Ui.Image(tile, Color.Gray, Assets.Ui("rounded"), sliceBorder: 18, raycast: true));
            return tile;
        }

        /// <summary>A square icon in the second accent at the left end of a tile, centred at a height fraction.</summary>
        public void Icon(SceneObject tile, string picture, float centreY, float size = 0.36f)
        {
            // No width of its own: the fitter derives it from the height, and the left pivot keeps
            // the icon's left edge at 0.035 whatever the tile's shape.
            var icon = Ui.Node(tile, "Icon", 0.035f, centreY - size * 0.5f, 0.035f, centreY + size * 0.5f);
            icon.Rect.Pivot = new Vector2(0, 0.5f);
            icon.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
            SecondAccents.Add(Ui.Image(icon, Color.White, Assets.Ui(picture)));
        }

        /// <summary>The icon and caption along the top half of a slider tile.</summary>
        public Label Caption(SceneObject tile, string picture, bool withHelp)
        {
            Icon(tile, picture, 0.72f, 0.34f);
            // With a help button the caption stops at 0.8, leaving the right end free for the
            // disc, which grows leftwards from 0.965.
            var caption = Ui.Node(tile, "Caption", 0.14f, 0.54f, withHelp ? 0.8f : 0.96f, 0.9f);
            // Clear of the icon, which a landscape card's height makes wider.
            caption.Rect.SetLandscapeAnchors(0.19f, 0.54f, withHelp ? 0.8f : 0.96f, 0.9f);
            return Text(caption, 30, align: TextAlign.MiddleLeft);
        }

        public void HelpButton(SceneObject tile, Action onClick)
        {
            var button = Ui.Node(tile, "Help", 0.965f, 0.54f, 0.965f, 0.9f);
            button.Rect.Pivot = new Vector2(1, 0.5f);
            button.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
            // A clear disc takes the pointer around the icon, so the small symbol is easy to hit.
            Ui.Image(button, Color.Clear, Assets.Ui("circle"), raycast: true);
            var icon = Ui.Node(button, "Icon", 0.1f, 0.1f, 0.9f, 0.9f);
            var image = Ui.Image(icon, Color.White, Assets.Ui("help"));
            Accents.Add(image);
            // The disc is clear, so the button is pointed at the icon as the graphic that
            // represents it.
            Ui.Button(button, onClick).TargetGraphic = image;
        }

        /// <summary>
        /// Makes an empty label and registers it for the text colour; the words come later, from
        /// the caller or RefreshLanguage.
        /// </summary>
        public Label Text(SceneObject o, int maxSize, bool bold = false, TextAlign align = TextAlign.MiddleCenter)
        {
            var label = Ui.FitLabel(o, "", maxSize, Color.White, align, bold);
            Texts.Add(label);
            return label;
        }

        /// <summary>A slider along the bottom half of a tile: a track, the filled part in the accent, a round knob.</summary>
        public Slider Slider(SceneObject tile, string name, float min, float max, bool whole)
        {
            var o = Ui.Node(tile, name, 0.05f, 0.1f, 0.95f, 0.46f);
            // The whole band takes the pointer, so a press anywhere along it sets the value.
            Ui.Image(o, Color.Clear, raycast: true);
            var track = Ui.Node(o, "Track", 0, 0.38f, 1, 0.62f);
            Grooves.Add(Ui.Pill(track, Assets.Ui("rounded")));
            // Starts with no width; the slider below drives this rect and the handle's from its
            // value.
            var fill = Ui.Node(o, "Fill", 0, 0.38f, 0, 0.62f);
            Accents.Add(Ui.Pill(fill, Assets.Ui("rounded")));
            var handle = Ui.Node(o, "Handle", 0, 0.02f, 0, 0.98f);
            handle.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
            TextImages.Add(Ui.Image(handle, Color.White, Assets.Ui("circle")));

            var slider = o.AddComponent<Slider>();
            // The range is set before the caller adds its listener, so this set-up cannot trigger
            // the screen's change handlers.
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            slider.FillRect = fill.Rect;
            slider.HandleRect = handle.Rect;
            return slider;
        }
    }
}
