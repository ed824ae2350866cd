namespace Emblema.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a layout rectangle, ordered children and components.
/// Lifecycle: created detached (a template) or under a live parent; shown and hidden with <see cref="SetActive"/>
/// (hiding ends the routines of everything below); <see cref="Destroy"/> removes it at once, after which it and its
/// components test as absent. Children are drawn in order, later siblings on top.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Rect = new LayoutRect(this);
        if (parent is not null)
            SetParent(parent);
    }

    public string Name { get; set; }

    public LayoutRect Rect { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The engine this object is live in; null for templates and detached objects.</summary>
    public Engine? Engine { get; internal set; }

    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && IsAlive && (Parent is null ? Engine is not null : Parent.ActiveInHierarchy);

    /// <summary>Present and not destroyed.</summary>
    public static bool Exists(SceneObject? o) => o is not null && o.IsAlive;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made with its parts, so its fields can be read-only.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.GameObject is not null)
            throw new InvalidOperationException($"{c.GetType().Name} is already on {c.GameObject.Name}");
        c.GameObject = this;
        c.HasUpdate = UpdateProbe.Overrides(c.GetType());
        components.Add(c);
        Engine?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    /// <summary>Components of this type on this object and everything below it, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return [.. found];
    }

    private static void Collect<T>(SceneObject o, List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf)
            return;
        foreach (var c in o.components)
        {
            if (c is T t && !c.Destroyed)
                found.Add(t);
        }
        foreach (var child in o.children)
            Collect(child, found, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (Engine is not null && wasActive != ActiveInHierarchy)
            Engine.OnActiveChanged(this, ActiveInHierarchy);
    }

    /// <summary>Moves this object under a new parent, as its last child.</summary>
    public void SetParent(SceneObject parent)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"{Name} has been destroyed");
        bool wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent.children.Add(this);
        var engine = parent.Engine;
        if (engine != Engine)
        {
            SetEngine(this, engine);
            engine?.OnSubtreeJoined(this);
        }
        else if (Engine is not null && wasActive != ActiveInHierarchy)
        {
            Engine.OnActiveChanged(this, ActiveInHierarchy);
        }
        Rect.MarkDirty();
    }

    private static void SetEngine(SceneObject o, Engine? engine)
    {
        o.Engine = engine;
        foreach (var child in o.children)
            SetEngine(child, engine);
    }

    /// <summary>The child with this name, or a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root to this object, separated by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Removes the object and everything below it at once; its components then test as absent.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o is null || !o.IsAlive)
            return;
        var engine = o.Engine;
        if (engine is not null && o.ActiveInHierarchy)
            engine.OnActiveChanged(o, false);
        o.Parent?.children.Remove(o);
        MarkDestroyed(o, engine);
        o.Parent?.Rect.MarkDirty();
    }

    private static void MarkDestroyed(SceneObject o, Engine? engine)
    {
        foreach (var child in o.children.ToArray())
            MarkDestroyed(child, engine);
        foreach (var c in o.components)
        {
            if (c.Destroyed)
                continue;
            engine?.Routines.StopAll(c);
            c.Destroyed = true;
            if (c.Awoken)
                c.OnDestroy();
        }
        o.IsAlive = false;
    }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    public override string ToString() => Path;
}
