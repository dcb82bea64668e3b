/*
 * Selects the type a preference is saved as; unhandled kinds are written as "string".
 */
namespace ChromaMerge.Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
