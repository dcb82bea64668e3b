using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace ChromaMerge.Engine.Core;

/// <summary>Knows, once per type, whether a component overrides the frame tick, so idle ones cost nothing per frame.</summary>
internal static class TickDetector
{
    private static readonly ConcurrentDictionary<Type, bool> Cache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component types are kept by the code that adds them.")]
    public static bool Ticks(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var method = t.GetMethod(nameof(Component.OnTick), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.DeclaringType != typeof(Component);
    });
}
