using System.Runtime.CompilerServices;

namespace Emblema.Platform;

/// <summary>
/// The parts of one template copy, each original mapped to its copy. The code the build writes for each component
/// type calls these to re-point a fresh copy's fields: parts of the copied tree become the copies' parts, arrays and
/// lists are copied with their elements re-pointed, listeners bound to copied parts are bound to the copies, and
/// everything else (pictures, sounds, objects outside the tree) stays shared.
/// </summary>
public sealed class TemplateMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal TemplateMap()
    {
    }

    public void Remember(object original, object copy) => copies[original] = copy;

    /// <summary>The copy of a component, scene object or layout rectangle of the tree; the value itself when it is outside.</summary>
    public T? Repoint<T>(T? value) where T : class =>
        value is not null && copies.TryGetValue(value, out var copy) ? (T)copy : value;

    public T? RepointDelegate<T>(T? value) where T : Delegate
    {
        if (value is null)
            return null;
        Delegate? result = null;
        bool changed = false;
        foreach (var part in value.GetInvocationList())
        {
            var piece = part;
            if (part.Target is not null && copies.TryGetValue(part.Target, out var target))
            {
                piece = Delegate.CreateDelegate(part.GetType(), target, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, piece);
        }
        return changed ? (T)result! : value;
    }

    public T[]? CopyArray<T>(T[]? value)
    {
        if (value is null)
            return null;
        var copy = (T[])value.Clone();
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>() && !typeof(T).IsValueType)
        {
            for (int i = 0; i < copy.Length; i++)
                copy[i] = (T)RepointAny(copy[i])!;
        }
        return copy;
    }

    public List<T>? CopyList<T>(List<T>? value)
    {
        if (value is null)
            return null;
        // As roomy as the original, so a copy does not grow its list on a later frame where the original would not.
        var copy = new List<T>(Math.Max(value.Capacity, value.Count));
        if (typeof(T).IsValueType)
        {
            copy.AddRange(value);
            return copy;
        }
        foreach (var e in value)
            copy.Add((T)RepointAny(e)!);
        return copy;
    }

    /// <summary>One copy per template copy of an object marked <see cref="CopiedWithTemplateAttribute"/>.</summary>
    public T? CopyOwned<T>(T? value) where T : class, ICopiedWithTemplate =>
        value is null ? null : copies.TryGetValue(value, out var done) ? (T)done : (T)value.CopyForTemplate(this);

    /// <summary>For a field whose declared type does not tell: decided by the value it holds.</summary>
    public object? RepointAny(object? value)
    {
        switch (value)
        {
            case null or string:
                return value;
            case Component or SceneObject or LayoutRect:
                return copies.TryGetValue(value, out var copy) ? copy : value;
            case Delegate d:
                return RepointDelegate(d);
            case ICopiedWithTemplate owned:
                return copies.TryGetValue(owned, out var done) ? done : owned.CopyForTemplate(this);
            case Array array:
            {
                var arrayCopy = (Array)array.Clone();
                if (arrayCopy is object?[] items)
                {
                    for (int i = 0; i < items.Length; i++)
                        items[i] = RepointAny(items[i]);
                }
                return arrayCopy;
            }
            default:
                return value;
        }
    }
}
