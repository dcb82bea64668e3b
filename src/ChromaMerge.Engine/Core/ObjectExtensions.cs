using System.Diagnostics.CodeAnalysis;

namespace ChromaMerge.Engine.Core;

public static class ObjectExtensions
{
    /// <summary>Null-safe presence test: false for null and for anything destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Null-safe presence test: false for null and for a destroyed component or object.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;
}
