using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Emblema.Platform.Scene;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order:
/// <c>Awake</c> once, when the component joins the live scene (after the whole authored scene is built, or at once
/// for components added later); <c>OnEnable</c> each time it becomes active and enabled;
/// <c>Start</c> once, before its first frame; <c>Update</c> every frame while active and enabled;
/// <c>OnDisable</c> when hidden or disabled; <c>OnDestroy</c> when its object is destroyed.
/// App notifications: <c>OnPause(bool)</c> and <c>OnQuit()</c>, to every live component.
/// Per-frame work is opt-in: only components that override <c>Update</c> are stepped.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool HasUpdate;

    public SceneObject GameObject { get; internal set; } = null!;

    public LayoutRect Rect => GameObject.Rect;

    /// <summary>False once its object (or the component itself) has been destroyed.</summary>
    public bool IsAlive => !Destroyed && GameObject is { IsAlive: true };

    /// <summary>A disabled component gets no Update; a disabled graphic is not drawn; a disabled button ignores clicks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            GameObject?.Engine?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject is { ActiveInHierarchy: true };

    /// <summary>The engine of the scene the component is in; a template kept outside the scene has none.</summary>
    public Engine Engine => GameObject.Engine ?? throw new InvalidOperationException("the component is not in a running scene");

    /// <summary>Present and not destroyed: the one way game code asks whether a component exists.</summary>
    public static bool Exists(Component? c) => c is not null && c.IsAlive;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs the routine's first step at once, then resumes it on the frame loop; it belongs to this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopAllRoutines() => GameObject.Engine?.Routines.StopAll(this);

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnPause(bool paused)
    {
    }

    public virtual void OnQuit()
    {
    }
}
