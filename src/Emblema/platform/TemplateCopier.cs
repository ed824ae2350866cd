using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Emblema.Platform;

/// <summary>
/// Deep copy of an object tree with its components. Fields that point into the copied tree (components, objects,
/// layout rectangles, delegates bound to them, arrays and lists of them) are re-pointed to the copies; pictures,
/// sounds and other assets stay shared; classes marked <see cref="CopiedWithTemplateAttribute"/> are copied.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CopyTree(template, map, pairs);
        foreach (var (_, to) in pairs)
            FixFields(to, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name);
        copy.ActiveSelfRaw = source.ActiveSelfRaw;
        copy.Rect.CopyFrom(source.Rect);
        map[source] = copy;
        map[source.Rect] = copy.Rect;
        foreach (var c in source.ComponentList)
        {
            if (c.Destroyed)
                continue;
            var cc = c.CloneShallow();
            copy.Attach(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.ChildList)
        {
            if (!child.IsAlive)
                continue;
            var childCopy = CopyTree(child, map, pairs);
            childCopy.SetParent(copy);
        }
        return copy;
    }

    private static void FixFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null)
                continue;
            var fixedValue = Remap(value, map);
            if (!ReferenceEquals(fixedValue, value))
                f.SetValue(target, fixedValue);
        }
    }

    private static object? Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case string:
                return value;
            case Component or SceneObject or LayoutRect:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null)
                        copy.SetValue(Remap(e, map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                    copy.Add(e is null ? null : Remap(e, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(CopiedWithTemplateAttribute), true))
        {
            if (map.TryGetValue(value, out var done))
                return done;
            var clone = MemberwiseCloneMethod.Invoke(value, null)!;
            map[value] = clone;
            FixFields(clone, map);
            return clone;
        }
        return value;
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target is not null && map.TryGetValue(part.Target, out var newTarget))
            {
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, piece);
        }
        return changed ? result : d;
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || !f.FieldType.IsPrimitive)
                    list.Add(f);
            }
        }
        return [.. list];
    });
}
