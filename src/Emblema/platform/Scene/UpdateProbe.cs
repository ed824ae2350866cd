using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Emblema.Platform.Scene;

/// <summary>Remembers, per component type, whether it overrides Update, so the frame loop steps only those.</summary>
internal static class UpdateProbe
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    // Component's own annotation keeps every component type's public methods, so the look-up holds in a trimmed build.
    public static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        if (Cache.TryGetValue(type, out bool known))
            return known;
        bool overrides = type.GetMethod(nameof(Component.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        Cache[type] = overrides;
        return overrides;
    }
}
