using Emblema.Core;
using Emblema.Answer;
using Emblema.Settings;

namespace Emblema.Menus;

/// <summary>
/// Builds the help panel (a full-screen page with a header and a body text) and the builder of the answer-screen
/// tutorial: a click blocker, the focus frame, one text panel per step, a row with Back, the page markers and Next,
/// and Skip in the top bar's band.
/// </summary>
public static class HelpScene
{

    // The tutorial's Back / markers / Next row sits between the answer screen (nothing above 0.84) and the top bar.
    private const float ControlsBottom = 0.848f;
    private const float ControlsTop = 0.908f;

    // Skip stands over the top bar's right half, which the tutorial dims and blocks anyway: wide enough to hide
    // the Help and Settings buttons whole, so no dimmed edge of either peeks out beside it.
    // As tall as the bar's buttons (the middle 72 % of the bar's band, 0.92 to 1).
    private const float SkipBottom = 0.9312f;
    private const float SkipTop = 0.9888f;

    public static HelpPanel Build(SceneObject panel, GameAssets assets, AnswerScreen answer, TopBar bar, GameSession session)
    {
        var targets = Targets(answer, bar);
        var header = ScreenHeader.Build(panel, assets);
        var help = panel.AddComponent(new HelpPanel(session, parent => BuildTutorial(parent, assets, targets, session), answer, header));
        // The page covers the screen and takes every click, so nothing beneath reacts while it is open.
        Ui.Image(panel, Color.Black, raycast: true);

        var body = Ui.Node(panel, "Body", 0.07f, 0.04f, 0.93f, ScreenHeader.Bottom - 0.04f);
        // A column of reading width on a wide screen rather than lines across it.
        body.Rect.SetLandscapeAnchors(0.2f, 0.04f, 0.8f, ScreenHeader.Bottom - 0.05f);
        var text = Ui.FitLabel(body, "", 32, Color.White, TextAlign.UpperLeft);
        text.Wrap = true;
        text.RichTextEnabled = true;
        text.LineSpacing = 1.15f;
        help.Text = text;

        return help;
    }

    /// <summary>A fresh tutorial under <paramref name="parent"/>, made whole before it joins it so it wakes with all its parts.</summary>
    private static Tutorial BuildTutorial(SceneObject parent, GameAssets assets, Func<RectF?>[] targets, GameSession session)
    {
        var root = new SceneObject("Tutorial");
        root.Rect.Stretch();
        var tutorial = root.AddComponent(new Tutorial(session));
        tutorial.PanelAreaTop = ControlsBottom - 0.02f;
        tutorial.ArrowUp = Triangle(up: true);
        tutorial.ArrowDown = Triangle(up: false);

        // Nothing of the answer screen takes clicks while the tutorial is open: typing could solve the logo under it.
        var blocker = Ui.Node(root, "Blocker");
        Ui.Image(blocker, Color.Clear, raycast: true);

        BuildFocus(root, assets, tutorial);

        var texts = new LanguagePack().TutorialTexts;
        var steps = new Tutorial.Step[LanguagePack.TutorialSteps];
        var controls = Ui.Node(root, "Controls", 0.04f, ControlsBottom, 0.96f, ControlsTop);
        controls.Rect.SetLandscapeAnchors(0.25f, ControlsBottom, 0.75f, ControlsTop);
        var markers = Ui.Node(controls, "Pages", 0.27f, 0.3f, 0.73f, 0.7f);
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = BuildStep(root, markers, assets, tutorial, i, steps.Length, texts[i]);
            steps[i].Target = targets[i];
        }
        tutorial.Steps = steps;

        tutorial.ButtonBack = BuildButton(controls, "Back", 0, 0, 0.25f, 1, assets, tutorial.PreviousStep);
        tutorial.ButtonNext = BuildButton(controls, "Next", 0.75f, 0, 1, 1, assets, tutorial.NextStep);
        tutorial.ButtonSkip = BuildButton(root, "Skip", 0.7f, SkipBottom, 0.98f, SkipTop, assets, tutorial.Skip);
        tutorial.ButtonSkip.Rect.SetLandscapeAnchors(0.865f, SkipBottom, 0.988f, SkipTop);
        root.SetParent(parent);
        return tutorial;
    }

    private static void BuildFocus(SceneObject root, GameAssets assets, Tutorial tutorial)
    {
        var focus = Ui.Sized(root, "Focus", 0.5f, 0.5f, 1920, 1920);
        // The frame's own picture dims the corners of its window, rounding them off; the shades dim everything else.
        tutorial.Focus = Ui.Image(focus, new Color(0.1f, 0.1f, 0.1f, 0.8f), RoundedHoleCorners(), sliceBorder: 18);

        const float far = 100f;
        tutorial.FocusShade =
        [
            Shade(focus, "Top", -far, 1, far + 1, far + 1),
            Shade(focus, "Bottom", -far, -far, far + 1, 0),
            Shade(focus, "Left", -far, 0, 0, 1),
            Shade(focus, "Right", 1, 0, far + 1, 1),
        ];
        var ring = Ui.Node(focus, "Ring");
        tutorial.FocusRing = Ui.Image(ring, Color.White, assets.Ui("frame"), sliceBorder: 18);
    }

    private static Image Shade(SceneObject focus, string name, float minX, float minY, float maxX, float maxY) =>
        Ui.Image(Ui.Node(focus, "Shade" + name, minX, minY, maxX, maxY), Color.Black);

    private static Tutorial.Step BuildStep(SceneObject root, SceneObject markers, GameAssets assets, Tutorial tutorial, int index, int count, string text)
    {
        var panel = Ui.Node(root, "Step" + index, 0.06f, 0.45f, 0.94f, 0.65f);
        Ui.Image(panel, Color.White, assets.Ui("rounded"), sliceBorder: 20);
        var textObject = Ui.Node(panel, "Text", 0.06f, 0.1f, 0.94f, 0.9f);
        var label = Ui.FitLabel(textObject, text, 27, Color.Black);
        label.Wrap = true;
        label.LineSpacing = 1.1f;

        Image? arrow = null;
        if (HasArrow[index])
        {
            var arrowObject = Ui.Sized(panel, "Arrow", 0.5f, 0f, 44, 26);
            arrowObject.Rect.Pivot = new Vector2(0.5f, 1f);
            arrow = Ui.Image(arrowObject, Color.White, tutorial.ArrowDown);
        }

        float slot = 1f / count;
        // Shorter than the row, so the ten round markers keep a gap between them instead of touching.
        var dot = Ui.Node(markers, "Page" + index, slot * index, 0.12f, slot * (index + 1), 0.88f);
        dot.AddComponent<RatioFitter>().AspectMode = FitMode.HeightControlsWidth;
        Ui.Image(dot, Color.Gray, assets.Ui("circle"));
        var mark = Ui.Node(dot, "Mark", 0.2f, 0.2f, 0.8f, 0.8f);
        var markImage = Ui.Image(mark, Color.White, assets.Ui("circle"));

        return new Tutorial.Step
        {
            Arrow = arrow,
            PageIndex = markImage,
            TextRect = panel.Rect,
            TextMin = new Vector2(0.06f, 0.45f),
            TextMax = new Vector2(0.94f, 0.65f),
            FocusPosition = new Vector2(0.5f, 0.5f),
            FocusScale = new Vector2(0.25f, 0.1f),
        };
    }

    private static SceneObject BuildButton(SceneObject parent, string name, float minX, float minY, float maxX, float maxY, GameAssets assets, Action onClick)
    {
        var button = Ui.Node(parent, name, minX, minY, maxX, maxY);
        Ui.Pill(button, assets.Ui("rounded"));
        Ui.Button(button, onClick);
        var labelObject = Ui.Node(button, "Label", 0.1f, 0.15f, 0.9f, 0.85f);
        Ui.FitLabel(labelObject, "", 30, Color.White, bold: true);
        labelObject.AddComponent<Outline>();
        return button;
    }

    // Which steps point at their element with an arrow: the small ones; the input field, the keyboard and the
    // store are large enough for the frame alone.
    private static readonly bool[] HasArrow = [false, false, true, true, true, false, true, true, true, true];

    // What each step presents, in the order of the step texts: input field, keyboard, backspace, clear, balance,
    // store, and the four tools.
    private static Func<RectF?>[] Targets(AnswerScreen answer, TopBar bar) =>
    [
        // The row with every slot, also those a long name wraps onto lines above and below its band.
        () => answer.CharsPanel.Owner.ActiveInHierarchy ? answer.LettersBounds : null,
        () => Shown(answer.Keyboard.Rect),
        () => Shown(KeyOf(answer.Keyboard.KeyBackspace)),
        () => Shown(FindNamed(answer.Keyboard.GameObject, "clear")?.Rect),
        () => Shown(bar.Parts.ImagePoints.Rect),
        () => Shown(answer.ToolFor(HintTool.RevealEnds)?.GameObject.Parent?.Rect),
        () => Shown(ToolRect(answer.ToolFor(HintTool.RevealEnds))),
        () => Shown(ToolRect(answer.ToolFor(HintTool.RevealAnswer))),
        () => Shown(ToolRect(answer.ToolFor(HintTool.RemoveMistakes))),
        () => Shown(ToolRect(answer.ToolFor(HintTool.TrimKeyboard))),
    ];

    private static RectF? Shown(LayoutRect? rect) => rect is not null && rect.Owner.ActiveInHierarchy ? rect.World : null;

    private static LayoutRect? ToolRect(ToolButton? tool) => tool?.Button?.Rect ?? tool?.Rect;

    // The key a picture sits on: the nearest object upwards that is a button.
    private static LayoutRect? KeyOf(Image? image)
    {
        for (var o = image?.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is not null)
                return o.Rect;
        }
        return image?.Rect;
    }

    private static SceneObject? FindNamed(SceneObject? under, string name)
    {
        if (under is null)
            return null;
        // By index: a foreach over the read-only list would box its enumerator on every step of the tutorial.
        var children = under.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == name)
                return child;
            var found = FindNamed(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>A white triangle, antialiased, pointing up or down: the tail of a text panel.</summary>
    private static Picture Triangle(bool up)
    {
        const int w = 44, h = 26;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Rows run top to bottom; the tip is at the top for an upward triangle.
            float fromTip = up ? y + 0.5f : h - y - 0.5f;
            float halfWidth = fromTip / h * (w * 0.5f);
            for (int x = 0; x < w; x++)
            {
                float dx = MathF.Abs(x + 0.5f - w * 0.5f);
                float a = Math.Clamp(halfWidth - dx + 0.5f, 0f, 1f);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }
        return Picture.FromPixels(up ? "tail_up" : "tail_down", w, h, px);
    }

    /// <summary>
    /// A 64-pixel square that is clear inside a rounded rectangle filling it (corner radius 16, a quarter of it, as
    /// the nine-slice takes its corners) and opaque outside:
    /// nine-sliced over the focus window it rounds the window's corners.
    /// </summary>
    private static Picture RoundedHoleCorners()
    {
        // As large as the shipped shape masks, so the corners stay sharp in a large window.
        const int size = 256;
        const float radius = 64f;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float a = Math.Clamp(outside + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }
        return Picture.FromPixels("focus_corners", size, size, px);
    }
}
