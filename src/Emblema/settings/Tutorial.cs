using Emblema.Core;

namespace Emblema.Settings;

/// <summary>
/// The ten-step tutorial of the answer screen: each step's text panel slides sideways, its page marker and arrow fade,
/// and the focus frame glides from element to element. The help panel has a fresh one built each time it opens it
/// and destroys it when help closes.
/// <para>
/// A short step list or text list does not break it: the tutorial runs over the steps it has (at most ten), the last
/// of them reading the end label and completing it, and a step without a text shows an empty panel.
/// </para>
/// </summary>
public sealed class Tutorial : Component
{
    public Tutorial(GameSession session) => Session = session;

    public GameSession Session { get; }

    /// <summary>Closes the help the tutorial is open in; called when its last step is passed or it is skipped.</summary>
    public Action? Finished;

    /// <summary>One step: its text panel, page marker, optional arrow, and the place and size of the focus frame.</summary>
    public sealed record class Step
    {
        public Image? Arrow;
        public Image? PageIndex;
        public LayoutRect? TextRect;
        public Vector2 TextMin = new(0.1f, 0.4f);
        public Vector2 TextMax = new(0.9f, 0.6f);
        public Vector2 FocusPosition;
        public Vector2 FocusScale;

        /// <summary>
        /// Where the element the step presents stands on screen, looked up when the tutorial opens and whenever it
        /// moves, so the frame and the panel follow the answer screen's real layout; null while it is absent or
        /// hidden, and the authored places stay.
        /// </summary>
        public Func<RectF?>? Target;

        public void Setup(string text, Color c, Color outline)
        {
            if (TextRect is null)
                return;
            int? screenHeight = TextRect.Owner.Engine?.Services.Device.ScreenHeight;
            foreach (var label in TextRect.Owner.GetComponentsInChildren<Label>(true))
            {
                label.Text = text;
                label.Color = c;
                if (screenHeight is int h)
                    label.MaxSize = h / 35;
            }
            TextRect.Owner.AddComponent<Outline>().EffectColor = outline;
        }

        /// <summary>Places the step for its distance from the displayed position (0 when it is the current step).</summary>
        public void SetPos(float pos, LayoutRect focus, Arrangement arrangement = Arrangement.Portrait)
        {
            if (TextRect is not null)
            {
                bool wide = arrangement == Arrangement.Landscape;
                float x0 = wide ? LandscapeLeft : TextMin.X, x1 = wide ? LandscapeLeft + LandscapePanelWidth : TextMax.X;
                TextRect.AnchorMin = new Vector2(x0 + pos, TextMin.Y);
                TextRect.AnchorMax = new Vector2(x1 + pos, TextMax.Y);
            }
            float k = 1f - MathF.Min(1f, MathF.Abs(pos));
            if (PageIndex is not null)
                PageIndex.Color = PageIndex.Color.WithAlpha(k);
            if (Arrow is not null)
                Arrow.Color = Arrow.Color.WithAlpha(k);

            float x = MathUtil.Lerp(focus.AnchorMin.X, FocusPosition.X, 1.3f * k);
            float y = MathUtil.Lerp(focus.AnchorMax.Y, FocusPosition.Y, 1.3f * k);
            focus.AnchorMin = focus.AnchorMax = new Vector2(x, y);
            var s = focus.LocalScale;
            focus.LocalScale = new Vector2(s.X + (FocusScale.X - s.X) * k, s.Y + (FocusScale.Y - s.Y) * k);
        }

        /// <summary>
        /// Aims the step at an element's rectangle on screen: the focus frame (a square of <paramref name="frameSize"/>
        /// pixels before scaling) over it with a margin, and the text panel beside it, above or below whichever
        /// leaves more room inside the band from <paramref name="areaBottom"/> to <paramref name="areaTop"/>
        /// (fractions of the parent's height). False, and nothing changed, when there is no room for a panel. On a
        /// landscape screen the panel is narrower than the screen and stands over the element's centre.
        /// </summary>
        public bool Aim(RectF element, RectF parent, float frameSize, float areaBottom, float areaTop, Arrangement arrangement = Arrangement.Portrait)
        {
            if (parent.Width <= 0 || parent.Height <= 0 || frameSize <= 0 || element.Width <= 0 || element.Height <= 0)
                return false;
            float bottom = (element.Y - parent.Y) / parent.Height, top = (element.YMax - parent.Y) / parent.Height;
            float aboveLow = top + PanelGap, aboveHigh = areaTop;
            float belowLow = areaBottom, belowHigh = MathF.Min(bottom - PanelGap, areaTop);
            float roomAbove = aboveHigh - aboveLow, roomBelow = belowHigh - belowLow;
            float room = MathF.Max(roomAbove, roomBelow);
            if (room < MinPanelHeight)
                return false;

            float height = MathF.Min(PanelHeight, room);
            bool above = roomAbove >= roomBelow;
            float y0 = above ? aboveLow : belowHigh - height;
            var framed = new RectF(element.X - FocusMargin, element.Y - FocusMargin, element.Width + 2 * FocusMargin, element.Height + 2 * FocusMargin);
            float x0 = TextMin.X, x1 = TextMax.X;
            if (arrangement == Arrangement.Landscape)
            {
                // The frame stays inside the screen: landscape puts the keyboard against its right and bottom edges.
                framed = framed.Intersect(parent);
                float centre = (framed.Center.X - parent.X) / parent.Width;
                LandscapeLeft = Math.Clamp(centre - LandscapePanelWidth * 0.5f, LandscapeMargin, 1f - LandscapeMargin - LandscapePanelWidth);
                x0 = LandscapeLeft;
                x1 = x0 + LandscapePanelWidth;
            }
            var c = framed.Center;
            TextMin = new Vector2(TextMin.X, y0);
            TextMax = new Vector2(TextMax.X, y0 + height);

            FocusPosition = new Vector2((c.X - parent.X) / parent.Width, (c.Y - parent.Y) / parent.Height);
            FocusScale = new Vector2(framed.Width / frameSize, framed.Height / frameSize);

            if (Arrow is not null)
            {
                // The arrow hangs off the panel's edge that faces the element, level with the element's centre.
                float panelX0 = parent.X + parent.Width * x0, panelWidth = parent.Width * (x1 - x0);
                float ax = panelWidth > 0 ? Math.Clamp((c.X - panelX0) / panelWidth, 0.1f, 0.9f) : 0.5f;
                var r = Arrow.Rect;
                r.AnchorMin = r.AnchorMax = new Vector2(ax, above ? 0f : 1f);
                r.Pivot = new Vector2(0.5f, above ? 1f : 0f);
            }
            PanelAbove = above;
            return true;
        }

        /// <summary>Whether the last <see cref="Aim"/> put the panel above its element (its arrow then points down).</summary>
        public bool PanelAbove { get; private set; }

        // Fractions of the parent's height, and the frame's margin around the element in pixels.
        private const float PanelHeight = 0.2f;
        private const float MinPanelHeight = 0.08f;
        private const float PanelGap = 0.035f;
        private const float FocusMargin = 8f;
        private const float LandscapePanelWidth = 0.44f;
        private const float LandscapeMargin = 0.03f;

        /// <summary>
        /// The left side of the text panel on a landscape screen, from the last <see cref="Aim"/> there: a panel
        /// <see cref="LandscapePanelWidth"/> wide over the element instead of the authored sides of a portrait one.
        /// </summary>
        public float LandscapeLeft = LandscapeMargin;
    }

    public Step[] Steps = [];

    /// <summary>The focus frame: the clear window over the element, everything around it dimmed.</summary>
    public Image? Focus;

    public SceneObject? ButtonBack;
    public SceneObject? ButtonNext;

    /// <summary>Shown on every step: ends the tutorial at once, as finishing it does.</summary>
    public SceneObject? ButtonSkip;
    private Label[]? nextLabels;

    /// <summary>The displayed position, in steps; glides toward <see cref="Destination"/>.</summary>
    public float Progress = -0.01f;

    /// <summary>The step being shown or moved to (one past the last while finishing).</summary>
    public int Destination;

    /// <summary>The parts of the focus frame that dim the screen around its window; coloured like the frame.</summary>
    public Image[] FocusShade = [];

    /// <summary>The outline drawn around the focus window.</summary>
    public Image? FocusRing;

    /// <summary>The arrow's pictures, pointing up (panel below its element) and down (panel above it).</summary>
    public Picture? ArrowUp;
    public Picture? ArrowDown;

    /// <summary>The band, as fractions of the screen height, where text panels may stand (below the Back and Next row).</summary>
    public float PanelAreaBottom = 0.02f;
    public float PanelAreaTop = 0.83f;

    private LanguagePack texts = new();
    private int sizedForHeight;
    private Arrangement sizedFor;

    /// <summary>The index of the last step: ten steps unless fewer are authored.</summary>
    public int LastStep => Math.Max(0, Math.Min(Steps.Length, LanguagePack.TutorialSteps) - 1);

    public override void Start()
    {
        ButtonBack?.SetActive(false);
        var skin = Session.Settings.Skin;
        texts = Session.Settings.Language;
        var help = texts.TutorialTexts;

        if (Focus is not null)
        {
            Focus.Color = skin.TutorialFocus;
            foreach (var shade in FocusShade)
                shade.Color = skin.TutorialFocus;
        }
        if (FocusRing is not null)
            FocusRing.Color = skin.TutorialGraphics;

        StyleButton(ButtonBack, skin, texts.TutorialBack);
        StyleButton(ButtonNext, skin, LastStep == 0 ? texts.TutorialEnd : texts.TutorialNext);
        StyleButton(ButtonSkip, skin, texts.TutorialSkip);
        // Quieter than Next: the way out is always there, but the way on comes first.
        if (ButtonSkip?.GetComponent<Image>() is { } skipImage)
        {
            skipImage.Color = skin.TutorialColorSecondary;
            // A light theme's quiet colour is pale: there the white, outlined label would all but vanish, and the
            // screen's own text colour reads instead.
            var quiet = skin.TutorialColorSecondary;
            if (Color.ContrastRatio(skin.TutorialColorText, quiet) > Color.ContrastRatio(skin.TutorialButtonTextColor, quiet))
            {
                foreach (var l in ButtonSkip.GetComponentsInChildren<Label>(true))
                    l.Color = skin.TutorialColorText;
                foreach (var o in ButtonSkip.GetComponentsInChildren<Outline>(true))
                    o.EffectColor = Color.Clear;
            }
        }

        for (int i = 0; i < Steps.Length; i++)
        {
            var s = Steps[i];
            s.Setup(i < help.Length ? help[i] : "", skin.TutorialText, skin.TutorialButtonTextOutline);
            var area = s.TextRect?.Owner.GetComponent<Image>();
            if (area is not null)
                area.Color = skin.TutorialTextArea;
            if (s.Arrow is not null)
                s.Arrow.Color = skin.TutorialGraphics;
            if (s.PageIndex is not null)
            {
                s.PageIndex.Color = skin.TutorialColorMain;
                var back = s.PageIndex.GameObject.Parent?.GetComponent<Image>();
                if (back is not null)
                    back.Color = skin.TutorialColorSecondary;
            }
        }

        // The answer screen may have been drawn in this very frame; lay it out before reading where its parts are.
        Engine.Layout();
        FitToScreen();
    }

    public override void Update()
    {
        if (sizedForHeight != Engine.Services.Device.ScreenHeight || sizedFor != Engine.Arrangement)
        {
            FitToScreen();
            LayOutSteps();
        }
        if (Progress == Destination)
            return;
        Progress = MathUtil.Lerp(Progress, Destination, 0.1f);
        float d = Engine.Clock.DeltaTime / 3f;
        Progress = Progress < Destination ? MathF.Min(Progress + d, Destination) : MathF.Max(Progress - d, Destination);
        LayOutSteps();
    }

    public void NextStep()
    {
        int last = LastStep;
        if (Destination > last)
            return;
        if (Destination == 0)
            ButtonBack?.SetActive(true);
        int previous = Destination;
        Destination++;
        if (previous == last)
        {
            Session.IsTutorialDone = true;
            Finished?.Invoke();
            return;
        }
        if (previous == last - 1)
            SetNextText(texts.TutorialEnd);
        AimSteps();
    }

    public void Skip()
    {
        if (Destination > LastStep)
            return;
        Destination = LastStep + 1;
        Session.IsTutorialDone = true;
        Finished?.Invoke();
    }

    public void PreviousStep()
    {
        if (Destination < 1)
            return;
        Destination--;
        if (Destination == 0)
            ButtonBack?.SetActive(false);
        if (Destination == LastStep - 1)
            SetNextText(texts.TutorialNext);
        AimSteps();
    }

    private void LayOutSteps()
    {
        if (Focus is null)
            return;
        for (int i = 0; i < Steps.Length; i++)
            Steps[i].SetPos(i - Progress, Focus.Rect, Engine.Arrangement);
    }

    private void FitToScreen()
    {
        int height = Engine.Services.Device.ScreenHeight;
        sizedForHeight = height;
        sizedFor = Engine.Arrangement;
        if (Focus is not null)
            Focus.Rect.SizeDelta = new Vector2(2f * height, 2f * height);
        AimSteps();
    }

    // Reads where the presented elements are now (the last layout pass) and aims every step at its element.
    private void AimSteps()
    {
        var parent = Rect.World;
        if (parent.Width <= 0)
            parent = Engine.UiRect;
        float frameSize = 2f * sizedForHeight;
        foreach (var s in Steps)
        {
            if (s.Target?.Invoke() is { } element &&
                s.Aim(element, parent, frameSize, PanelAreaBottom, PanelAreaTop, Engine.Arrangement) && s.Arrow is not null)
                s.Arrow.Picture = s.PanelAbove ? ArrowDown : ArrowUp;
        }
    }

    private static void StyleButton(SceneObject? button, UiSkin skin, string label)
    {
        if (button is null)
            return;
        foreach (var l in button.GetComponentsInChildren<Label>(true))
        {
            l.Color = skin.TutorialButtonTextColor;
            l.Text = label;
        }
        var image = button.GetComponent<Image>();
        if (image is not null)
            image.Color = skin.TutorialColorMain;
        foreach (var o in button.GetComponentsInChildren<Outline>(true))
            o.EffectColor = skin.TutorialButtonTextOutline;
    }

    // The next button's labels, looked up once: a step that changes the button's text then allocates nothing.
    private void SetNextText(string label)
    {
        if (ButtonNext is null)
            return;
        nextLabels ??= ButtonNext.GetComponentsInChildren<Label>(true);
        foreach (var l in nextLabels)
            l.Text = label;
    }
}
