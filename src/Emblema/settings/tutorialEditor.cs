using Emblema.Core;
using Emblema.Menus;

namespace Emblema.Settings;

/// <summary>
/// The ten-step tutorial of the answer screen: each step's text panel slides sideways, its page marker and arrow fade,
/// and the focus frame glides from element to element. The help panel opens a fresh copy of the template each time
/// and destroys it when help closes.
/// <para>
/// A short step list or text list does not break it: the tutorial runs over the steps it has (at most ten), the last
/// of them reading the end label and completing it, and a step without a text shows an empty panel.
/// </para>
/// </summary>
public sealed class tutorialEditor : Component
{
    /// <summary>One step: its text panel, page marker, optional arrow, and the place and size of the focus frame.</summary>
    [CopiedWithTemplate]
    public sealed record class Step
    {
        public Image? arrow;
        public Image? pageIndex;
        public LayoutRect? textPos;
        public Vector2 textPosMin = new(0.1f, 0.4f);
        public Vector2 textPosMax = new(0.9f, 0.6f);
        public Vector2 focusPos;
        public Vector2 focusScl;

        /// <summary>
        /// The element the step presents, looked up when the tutorial opens and whenever it moves, so the frame and
        /// the panel follow the answer screen's real layout; the authored places stay when it is absent or hidden.
        /// </summary>
        public Func<LayoutRect?>? target;

        public void Setup(string text, Color c, Color ef)
        {
            if (textPos is null)
                return;
            int? screenHeight = textPos.Owner.Engine?.Services.Device.ScreenHeight;
            foreach (var label in textPos.Owner.GetComponentsInChildren<Label>(true))
            {
                label.Text = text;
                label.color = c;
                if (screenHeight is int h)
                    label.maxSize = h / 35;
            }
            textPos.Owner.AddComponent<Outline>().effectColor = ef;
        }

        /// <summary>Places the step for its distance from the displayed position (0 when it is the current step).</summary>
        public void SetPos(float pos, LayoutRect focus)
        {
            if (textPos is not null)
            {
                textPos.AnchorMin = new Vector2(textPosMin.x + pos, textPosMin.y);
                textPos.AnchorMax = new Vector2(textPosMax.x + pos, textPosMax.y);
            }
            float k = 1f - MathF.Min(1f, MathF.Abs(pos));
            if (pageIndex is not null)
                pageIndex.color = pageIndex.color.WithAlpha(k);
            if (arrow is not null)
                arrow.color = arrow.color.WithAlpha(k);

            float x = MathUtil.Lerp(focus.AnchorMin.x, focusPos.x, 1.3f * k);
            float y = MathUtil.Lerp(focus.AnchorMax.y, focusPos.y, 1.3f * k);
            focus.AnchorMin = focus.AnchorMax = new Vector2(x, y);
            var s = focus.LocalScale;
            focus.LocalScale = new Vector2(s.x + (focusScl.x - s.x) * k, s.y + (focusScl.y - s.y) * k);
        }

        /// <summary>
        /// Aims the step at an element's rectangle on screen: the focus frame (a square of <paramref name="frameSize"/>
        /// pixels before scaling) over it with a margin, and the text panel beside it, above or below whichever
        /// leaves more room inside the band from <paramref name="areaBottom"/> to <paramref name="areaTop"/>
        /// (fractions of the parent's height). False, and nothing changed, when there is no room for a panel.
        /// </summary>
        public bool Aim(RectF element, RectF parent, float frameSize, float areaBottom, float areaTop)
        {
            if (parent.width <= 0 || parent.height <= 0 || frameSize <= 0 || element.width <= 0 || element.height <= 0)
                return false;
            float bottom = (element.y - parent.y) / parent.height, top = (element.yMax - parent.y) / parent.height;
            float aboveLow = top + PanelGap, aboveHigh = areaTop;
            float belowLow = areaBottom, belowHigh = MathF.Min(bottom - PanelGap, areaTop);
            float roomAbove = aboveHigh - aboveLow, roomBelow = belowHigh - belowLow;
            float room = MathF.Max(roomAbove, roomBelow);
            if (room < MinPanelHeight)
                return false;

            float height = MathF.Min(PanelHeight, room);
            bool above = roomAbove >= roomBelow;
            float y0 = above ? aboveLow : belowHigh - height;
            textPosMin = new Vector2(textPosMin.x, y0);
            textPosMax = new Vector2(textPosMax.x, y0 + height);

            var c = element.center;
            focusPos = new Vector2((c.x - parent.x) / parent.width, (c.y - parent.y) / parent.height);
            focusScl = new Vector2((element.width + 2 * FocusMargin) / frameSize, (element.height + 2 * FocusMargin) / frameSize);

            if (arrow is not null)
            {
                // The arrow hangs off the panel's edge that faces the element, level with the element's centre.
                float panelX0 = parent.x + parent.width * textPosMin.x, panelWidth = parent.width * (textPosMax.x - textPosMin.x);
                float ax = panelWidth > 0 ? Math.Clamp((c.x - panelX0) / panelWidth, 0.1f, 0.9f) : 0.5f;
                var r = arrow.rect;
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
    }

    public Step[] st = [];

    /// <summary>The focus frame: the clear window over the element, everything around it dimmed.</summary>
    public Image? focus;

    public SceneObject? buttonBack;
    public SceneObject? buttonNext;

    /// <summary>The displayed position, in steps; glides toward <see cref="destination"/>.</summary>
    public float step = -0.01f;

    /// <summary>The step being shown or moved to (one past the last while finishing).</summary>
    public int destination;

    /// <summary>The parts of the focus frame that dim the screen around its window; coloured like the frame.</summary>
    public Image[] focusShade = [];

    /// <summary>The outline drawn around the focus window.</summary>
    public Image? focusRing;

    /// <summary>The arrow's pictures, pointing up (panel below its element) and down (panel above it).</summary>
    public Picture? arrowUp;
    public Picture? arrowDown;

    /// <summary>The band, as fractions of the screen height, where text panels may stand (below the Back and Next row).</summary>
    public float panelAreaBottom = 0.02f;
    public float panelAreaTop = 0.83f;

    private LanguagePack texts = new();
    private int sizedForHeight;

    /// <summary>The index of the last step: ten steps unless fewer are authored.</summary>
    public int LastStep => Math.Max(0, Math.Min(st.Length, LanguagePack.TutorialSteps) - 1);

    public override void Start()
    {
        buttonBack?.SetActive(false);
        var skin = SettingsManager.Skin;
        texts = SettingsManager.language;
        var help = texts.editor_help;

        if (focus is not null)
        {
            focus.color = skin.tutorialFocus;
            foreach (var shade in focusShade)
                shade.color = skin.tutorialFocus;
        }
        if (focusRing is not null)
            focusRing.color = skin.tutorialGraphics;

        StyleButton(buttonBack, skin, texts.editor_help_back);
        StyleButton(buttonNext, skin, LastStep == 0 ? texts.editor_help_end : texts.editor_help_next);

        for (int i = 0; i < st.Length; i++)
        {
            var s = st[i];
            s.Setup(i < help.Length ? help[i] : "", skin.tutorialText, skin.tutorialButtonTextOutline);
            var area = s.textPos?.Owner.GetComponent<Image>();
            if (area is not null)
                area.color = skin.tutorialTextArea;
            if (s.arrow is not null)
                s.arrow.color = skin.tutorialGraphics;
            if (s.pageIndex is not null)
            {
                s.pageIndex.color = skin.tutorialColorMain;
                var back = s.pageIndex.gameObject.Parent?.GetComponent<Image>();
                if (back is not null)
                    back.color = skin.tutorialColorSecondary;
            }
        }

        // The answer screen may have been drawn in this very frame; lay it out before reading where its parts are.
        Engine.Layout();
        FitToScreen();
    }

    public override void Update()
    {
        if (sizedForHeight != Engine.Services.Device.ScreenHeight)
        {
            FitToScreen();
            LayOutSteps();
        }
        if (step == destination)
            return;
        step = MathUtil.Lerp(step, destination, 0.1f);
        float d = Engine.Clock.deltaTime / 3f;
        step = step < destination ? MathF.Min(step + d, destination) : MathF.Max(step - d, destination);
        LayOutSteps();
    }

    public void NextStep()
    {
        int last = LastStep;
        if (destination > last)
            return;
        if (destination == 0)
            buttonBack?.SetActive(true);
        int previous = destination;
        destination++;
        if (previous == last)
        {
            GameManager.isDoneTutorialEditor = true;
            UIHelp.Close();
            return;
        }
        if (previous == last - 1)
            SetButtonText(buttonNext, texts.editor_help_end);
        AimSteps();
    }

    public void PreviosStep()
    {
        if (destination < 1)
            return;
        destination--;
        if (destination == 0)
            buttonBack?.SetActive(false);
        if (destination == LastStep - 1)
            SetButtonText(buttonNext, texts.editor_help_next);
        AimSteps();
    }

    private void LayOutSteps()
    {
        if (focus is null)
            return;
        for (int i = 0; i < st.Length; i++)
            st[i].SetPos(i - step, focus.rect);
    }

    private void FitToScreen()
    {
        int height = Engine.Services.Device.ScreenHeight;
        sizedForHeight = height;
        if (focus is not null)
            focus.rect.SizeDelta = new Vector2(2f * height, 2f * height);
        AimSteps();
    }

    // Reads where the presented elements are now (the last layout pass) and aims every step at its element.
    private void AimSteps()
    {
        var parent = rect.World;
        if (parent.width <= 0)
            parent = Engine.UiRect;
        float frameSize = 2f * sizedForHeight;
        foreach (var s in st)
        {
            var element = s.target?.Invoke();
            if (element is not null && element.Owner.ActiveInHierarchy &&
                s.Aim(element.World, parent, frameSize, panelAreaBottom, panelAreaTop) && s.arrow is not null)
                s.arrow.picture = s.PanelAbove ? arrowDown : arrowUp;
        }
    }

    private static void StyleButton(SceneObject? button, UiSkin skin, string label)
    {
        if (button is null)
            return;
        foreach (var l in button.GetComponentsInChildren<Label>(true))
        {
            l.color = skin.tutorialButtonTextColor;
            l.Text = label;
        }
        var image = button.GetComponent<Image>();
        if (image is not null)
            image.color = skin.tutorialColorMain;
        foreach (var o in button.GetComponentsInChildren<Outline>(true))
            o.effectColor = skin.tutorialButtonTextOutline;
    }

    private static void SetButtonText(SceneObject? button, string label)
    {
        if (button is null)
            return;
        foreach (var l in button.GetComponentsInChildren<Label>(true))
            l.Text = label;
    }
}
