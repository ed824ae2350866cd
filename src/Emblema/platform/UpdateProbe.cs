using System.Collections.Concurrent;
using System.Reflection;

namespace Emblema.Platform;

/// <summary>Remembers, per component type, whether it overrides Update, so the frame loop steps only those.</summary>
internal static class UpdateProbe
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Overrides(Type t) => Cache.GetOrAdd(t, static type =>
        type.GetMethod(nameof(Component.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component));
}
