using System.Text;

namespace Emblema.Platform.Scene;

/// <summary>
/// The running game: one scene graph under <see cref="Root"/>, one clock, one frame loop on one thread.
/// A frame (<see cref="Step"/>): the clock advances; pointer and keys are dispatched against what the last frame
/// showed; pending Starts run; Update runs on every active component that has it; routines waiting for the next
/// frame, for seconds or for an operation resume; the layout pass places everything and lists what to draw.
/// The host then draws the list and calls <see cref="EndFrame"/>, where end-of-frame routines resume.
/// Everything in the scene (rectangles, pointer, font sizes, drag and wheel distances) is in reference units of a
/// 540×960 canvas, or of a 1280×720 one in a window wider than 3:4 (<see cref="Arrangement"/>); <see cref="Scale"/>
/// turns them into the window's pixels, so the layout does not depend on them.
/// </summary>
public sealed class Engine
{
    private readonly List<Component> startQueue = [];
    private readonly List<Component> updateQueue = [];
    private readonly List<DrawItem> drawList = [];
    private readonly EventDispatcher events;
    // Lists for the children of objects being shown or hidden, kept so that doing it allocates nothing.
    private readonly Stack<List<SceneObject>> spareChildLists = new();
    private bool awake;
    private bool keepAwake;
    private ulong lastSignature;

    public Engine(Services services, int screenWidth = 540, int screenHeight = 960)
    {
        Services = services;
        Clock = new Clock();
        Routines = new RoutineRunner(Clock);
        Input = new Input();
        events = new EventDispatcher(this);
        Focus = new KeyboardFocus(this);
        Root = new SceneObject("Root") { Engine = this };
        SetScreenSize(screenWidth, screenHeight);
    }

    public Services Services { get; }

    public Clock Clock { get; }

    public RoutineRunner Routines { get; }

    public Input Input { get; }

    /// <summary>The keyboard focus: which control Tab, the arrows, Enter and Space act on.</summary>
    public KeyboardFocus Focus { get; }

    public SceneObject Root { get; }

    public Camera? MainCamera { get; internal set; }

    /// <summary>The size of the reference canvas the scene is authored for, in reference units.</summary>
    public const float ReferenceWidth = 540, ReferenceHeight = 960;

    /// <summary>
    /// The widest the portrait column may be, as a share of its height (3:4); a wider window is laid out on the
    /// landscape canvas instead, so the two ranges meet with no gap.
    /// </summary>
    public const float WidestAspect = 0.75f;

    /// <summary>The landscape reference canvas, in reference units.</summary>
    public const float LandscapeWidth = 1280, LandscapeHeight = 720;

    /// <summary>
    /// The widest the landscape column may be (12:5, so 21:9 monitors are filled); only wider windows are pillar-boxed.
    /// </summary>
    public const float WidestLandscapeAspect = 2.4f;

    /// <summary>The canvas the scene is laid out on now; <see cref="ArrangementChanged"/> tells when it changes.</summary>
    public Arrangement Arrangement { get; private set; }

    public bool IsLandscape => Arrangement == Arrangement.Landscape;

    /// <summary>Raised by <see cref="SetScreenSize"/> when the window crosses 3:4, before the layout at the new size.</summary>
    public event Action? ArrangementChanged;

    /// <summary>Width of the drawing area in pixels (the drawable, which on a high-DPI display is more than the window's logical size).</summary>
    public int PixelWidth { get; private set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public int PixelHeight { get; private set; }

    /// <summary>Pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The whole drawing area in reference units.</summary>
    public float CanvasWidth { get; private set; }

    /// <summary>The whole drawing area's height in reference units: 960 for every window from 9:16 to wider.</summary>
    public float CanvasHeight { get; private set; }

    /// <summary>The game column the interface is laid out in, in reference units: the full height, at most 3:4 wide, centred.</summary>
    public RectF UiRect { get; private set; }

    /// <summary>
    /// Whether the last frame changed nothing: no input reached it, no routine is running, nothing asked to stay awake
    /// and it shows what the frame before showed. A host may stop stepping and drawing while frames stay still, and
    /// start again at the next input; the scene would only have drawn the same picture again.
    /// </summary>
    public bool IsStill { get; private set; }

    /// <summary>
    /// Asks for the next frame although this one changed nothing visible: a component counting down toward a change
    /// (a notice that hides after a while) calls it every frame until then; so may the host before a step (a held
    /// gamepad direction that repeats without an event).
    /// </summary>
    public void KeepAwake() => keepAwake = true;

    /// <summary>What the last layout pass found to draw, in drawing order.</summary>
    public IReadOnlyList<DrawItem> DrawList => drawList;

    /// <summary>
    /// Fits a reference canvas to a drawing area of this many pixels. Up to 3:4 wide the canvas is the portrait one:
    /// the scale is the smaller of width / 540 and height / 960, so windows from 9:16 to 3:4 get a canvas 960 tall and
    /// 540 to 720 wide that fills them, and narrower ones a taller canvas, 540 wide. Wider windows get the landscape
    /// canvas the same way (the smaller of width / 1280 and height / 720: 720 tall from 16:9 on, 1280 wide below), in
    /// a column at most 12:5 wide (its edges on whole pixels) with bars beside it only past that.
    /// </summary>
    public void SetScreenSize(int width, int height)
    {
        PixelWidth = Math.Max(1, width);
        PixelHeight = Math.Max(1, height);
        var arrangement = PixelWidth * 4 > PixelHeight * 3 ? Arrangement.Landscape : Arrangement.Portrait;
        bool landscape = arrangement == Arrangement.Landscape;
        Scale = landscape
            ? MathF.Min(PixelWidth / LandscapeWidth, PixelHeight / LandscapeHeight)
            : MathF.Min(PixelWidth / ReferenceWidth, PixelHeight / ReferenceHeight);
        CanvasWidth = PixelWidth / Scale;
        CanvasHeight = PixelHeight / Scale;
        float widest = landscape ? WidestLandscapeAspect : WidestAspect;
        float columnPixels = MathF.Min(PixelWidth, MathF.Round(CanvasHeight * widest * Scale));
        float leftPixels = MathF.Floor((PixelWidth - columnPixels) * 0.5f);
        UiRect = new RectF(leftPixels / Scale, 0, columnPixels / Scale, CanvasHeight);
        Services.Device.SetCanvas((int)MathF.Round(UiRect.Width), (int)MathF.Round(CanvasHeight));
        Root.Rect.MarkDirty();
        if (arrangement != Arrangement)
        {
            Arrangement = arrangement;
            ArrangementChanged?.Invoke();
        }
    }

    /// <summary>A point of the drawing area in pixels (y from the top, as windows count) as a canvas point (y from the bottom).</summary>
    public Vector2 FromPixels(float x, float y) => new(x / Scale, (PixelHeight - y) / Scale);

    /// <summary>A canvas rectangle in pixels of the drawing area, y still from the bottom.</summary>
    public RectF ToPixels(RectF r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Wakes the authored scene once it is built: Awake on every component in creation order, then OnEnable.</summary>
    public void Awaken()
    {
        if (awake)
            return;
        awake = true;
        var all = new List<Component>();
        CollectAll(Root, all);
        foreach (var c in all)
            Wake(c);
        foreach (var c in all)
            EnableIfActive(c);
        Layout();
    }

    /// <summary>
    /// What the player sees was replaced: another screen, or an overlay opened or closed over it. A press that began
    /// before does not click what is there now, nor does the rest of a double click begun before.
    /// </summary>
    public void ScreenChanged() => events.ScreenChanged();

    /// <summary>
    /// A deeper screen replaced the one shown (a level from the menu, a logo from its level): a screen change; the focus
    /// starts on the new screen's first control and remembers what opened it for the way back.
    /// </summary>
    public void ScreenEntered()
    {
        events.ScreenChanged();
        Focus.ScreenEntered();
    }

    /// <summary>Back to the screen before: a screen change, and the focus goes back to what opened the screen left.</summary>
    public void ScreenLeft()
    {
        events.ScreenChanged();
        Focus.ScreenLeft();
    }

    /// <summary>An overlay opened over the screen: a screen change, and the focus remembers what opened it.</summary>
    public void OverlayOpened()
    {
        events.ScreenChanged();
        Focus.OverlayOpened();
    }

    /// <summary>The innermost overlay closed: a screen change, and the focus goes back to what opened it.</summary>
    public void OverlayClosed()
    {
        events.ScreenChanged();
        Focus.OverlayClosed();
    }

    /// <summary>Runs one frame up to drawing, with the given frame time in seconds.</summary>
    public void Step(float deltaTime)
    {
        Clock.DeltaTime = deltaTime;
        Clock.FrameCount++;
        Clock.Time += deltaTime;
        bool input = Input.TakeActivity();

        events.Dispatch();
        Focus.Dispatch();

        startQueue.Clear();
        updateQueue.Clear();
        CollectRunnable(Root);
        foreach (var c in startQueue)
        {
            if (c.IsActiveAndEnabled && !c.Started)
            {
                c.Started = true;
                c.Start();
            }
        }
        foreach (var c in updateQueue)
        {
            if (c.IsActiveAndEnabled)
                c.Update();
        }
        startQueue.Clear();
        updateQueue.Clear();

        Routines.StepUpdate();
        Layout();
        ulong signature = DrawSignature.Of(drawList, Scale, MainCamera?.BackgroundColor ?? Color.Black);
        IsStill = !input && !keepAwake && Routines.Count == 0 && signature == lastSignature;
        lastSignature = signature;
        keepAwake = false;
    }

    /// <summary>After the frame has been drawn: end-of-frame routines resume and the frame's input is cleared.</summary>
    public void EndFrame()
    {
        Routines.StepEndOfFrame();
        Input.EndFrame();
    }

    /// <summary>Tells every live component that the app was paused (true) or resumed (false), then flushes preferences.</summary>
    public void Pause(bool paused)
    {
        Broadcast(Root, c => c.OnPause(paused));
        Services.Preferences.Flush();
    }

    /// <summary>Tells every live component that the app quits, then flushes preferences.</summary>
    public void Quit()
    {
        Broadcast(Root, static c => c.OnQuit());
        Services.Preferences.Flush();
    }

    /// <summary>The top-most pointer target under a canvas point, by the last frame's drawing order (skipping what has since been hidden or destroyed).</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var item = drawList[i];
            if (item.Graphic.RaycastTarget && item.Rect.Contains(point) && item.Clip.Contains(point) && item.Graphic.IsActiveAndEnabled)
                return item.Graphic.GameObject;
        }
        return null;
    }

    /// <summary>Places every shown object and rebuilds the draw list; the host calls it again after a resize.</summary>
    public void Layout()
    {
        drawList.Clear();
        Root.Rect.World = UiRect;
        Root.Rect.WorldScale = Vector2.One;
        // Everything is clipped to the column: nothing but the bar colour is drawn (or hit) beside it.
        foreach (var child in Root.ChildList)
            LayoutNode(child, UiRect, Vector2.One, UiRect);
        Focus.AddRing(drawList, UiRect);
    }

    private void LayoutNode(SceneObject o, RectF parent, Vector2 parentScale, RectF clip)
    {
        if (!o.ActiveSelf)
            return;
        var r = o.Rect;
        RectF local;
        if (r.DrivenLocal is { } driven)
        {
            local = driven;
        }
        else
        {
            var p = r.In(Arrangement);
            local = p.Compute(parent);
            if (parentScale != Vector2.One)
            {
                // Offsets (size delta, position) are in the parent's scaled units.
                var unscaled = local;
                float pw = unscaled.Width, ph = unscaled.Height;
                float relW = parent.Width * (p.AnchorMax.X - p.AnchorMin.X), relH = parent.Height * (p.AnchorMax.Y - p.AnchorMin.Y);
                float w = relW + (pw - relW) * parentScale.X, h = relH + (ph - relH) * parentScale.Y;
                float refX = parent.X + parent.Width * (p.AnchorMin.X + (p.AnchorMax.X - p.AnchorMin.X) * p.Pivot.X);
                float refY = parent.Y + parent.Height * (p.AnchorMin.Y + (p.AnchorMax.Y - p.AnchorMin.Y) * p.Pivot.Y);
                float px = refX + p.AnchoredPosition.X * parentScale.X, py = refY + p.AnchoredPosition.Y * parentScale.Y;
                local = new RectF(px - w * p.Pivot.X, py - h * p.Pivot.Y, w, h);
            }
        }
        foreach (var c in o.ComponentList)
        {
            if (c is IRectModifier m && c.Enabled && !c.Destroyed)
                local = m.Modify(local, parent, r.In(Arrangement).Pivot);
        }
        var scale = r.LocalScale;
        if (scale != Vector2.One)
        {
            float px = local.X + local.Width * r.Pivot.X, py = local.Y + local.Height * r.Pivot.Y;
            local = new RectF(px - (px - local.X) * scale.X, py - (py - local.Y) * scale.Y, local.Width * scale.X, local.Height * scale.Y);
        }
        var worldScale = new Vector2(parentScale.X * scale.X, parentScale.Y * scale.Y);
        r.World = local;
        r.WorldScale = worldScale;

        Outline? outline = null;
        ILayoutGroup? group = null;
        bool masks = false;
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed)
                continue;
            if (c is Outline ol && ol.Enabled)
                outline = ol;
            else if (c is ILayoutGroup g && c.Enabled)
                group = g;
            else if (c is RectMask && c.Enabled)
                masks = true;
        }
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic g && g.Enabled && !g.Destroyed)
            {
                if (g is Label label)
                    label.EnsureLayout(local.Width, local.Height, Services.Text, Scale);
                drawList.Add(new DrawItem(g, local, clip, g.DrawColor, outline));
            }
        }
        var childClip = masks ? clip.Intersect(local) : clip;
        if (group is not null)
            group.Arrange(local, o.ChildList);
        foreach (var child in o.ChildList)
        {
            if (group is null)
                child.Rect.DrivenLocal = null;
            LayoutNode(child, local, worldScale, childClip);
        }
    }

    /// <summary>
    /// Lines describing every shown object: path, rectangle in pixels of the window (x, y from the top, w, h), text, and
    /// flags: "interactable" or "disabled" for a button, "focused" where the keyboard focus rests.
    /// </summary>
    public string DescribeVisible()
    {
        var sb = new StringBuilder();
        Describe(Root, sb);
        return sb.ToString();
    }

    private void Describe(SceneObject o, StringBuilder sb)
    {
        if (!o.ActiveInHierarchy)
            return;
        var w = ToPixels(o.Rect.World);
        sb.Append(o.Path).Append('\t')
            .Append(MathF.Round(w.X)).Append(',').Append(MathF.Round(PixelHeight - w.YMax)).Append(',')
            .Append(MathF.Round(w.Width)).Append(',').Append(MathF.Round(w.Height));
        var label = o.GetComponent<Label>();
        sb.Append('\t').Append(label is { Enabled: true } ? label.PlainText.Replace('\n', ' ').Replace('\t', ' ') : "");
        var button = o.GetComponent<Button>();
        sb.Append('\t').Append(button is null ? "" : button.CanClick ? "interactable" : "disabled");
        if (Focus.IsFocused(o))
            sb.Append(button is null ? "focused" : " focused");
        sb.Append('\n');
        foreach (var c in o.ChildList)
            Describe(c, sb);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!awake)
            return;
        Wake(c);
        EnableIfActive(c);
    }

    internal void OnSubtreeJoined(SceneObject o)
    {
        if (!awake)
            return;
        var all = new List<Component>();
        CollectAll(o, all);
        foreach (var c in all)
            Wake(c);
        foreach (var c in all)
            EnableIfActive(c);
    }

    internal void OnActiveChanged(SceneObject o, bool nowActive)
    {
        if (!awake)
            return;
        ChangeActive(o, nowActive, isRoot: true);
    }

    private void ChangeActive(SceneObject o, bool nowActive, bool isRoot)
    {
        if (!isRoot && !o.ActiveSelf)
            return;
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed || !c.Awoken)
                continue;
            if (nowActive)
            {
                EnableIfActive(c);
            }
            else
            {
                Routines.StopAll(c);
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    c.OnDisable();
                }
            }
        }
        if (o.ChildList.Count == 0)
            return;
        // The children as they are now (a callback may add or remove some), in a list kept for the next change.
        var children = spareChildLists.Count > 0 ? spareChildLists.Pop() : new List<SceneObject>();
        children.AddRange(o.ChildList);
        try
        {
            foreach (var child in children)
                ChangeActive(child, nowActive, isRoot: false);
        }
        finally
        {
            children.Clear();
            spareChildLists.Push(children);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!awake || !c.Awoken || c.Destroyed)
            return;
        if (c.Enabled)
        {
            EnableIfActive(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
    }

    private static void Wake(Component c)
    {
        if (c.Awoken || c.Destroyed)
            return;
        c.Awoken = true;
        c.Awake();
    }

    private static void EnableIfActive(Component c)
    {
        if (c.Awoken && !c.EnabledCalled && c.IsActiveAndEnabled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
    }

    private static void CollectAll(SceneObject o, List<Component> all)
    {
        all.AddRange(o.ComponentList);
        foreach (var child in o.ChildList)
            CollectAll(child, all);
    }

    private void CollectRunnable(SceneObject o)
    {
        if (!o.ActiveSelf)
            return;
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed || !c.Enabled || !c.Awoken)
                continue;
            if (!c.Started)
                startQueue.Add(c);
            if (c.HasUpdate)
                updateQueue.Add(c);
        }
        foreach (var child in o.ChildList)
            CollectRunnable(child);
    }

    private static void Broadcast(SceneObject o, Action<Component> call)
    {
        if (!o.ActiveSelf)
            return;
        foreach (var c in o.ComponentList.ToArray())
        {
            if (c.Awoken && !c.Destroyed)
                call(c);
        }
        foreach (var child in o.ChildList.ToArray())
            Broadcast(child, call);
    }
}
