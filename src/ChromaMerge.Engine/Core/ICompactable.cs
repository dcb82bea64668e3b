/*
 * Lets the clean-up step compact registries whose component types differ.
 */
namespace ChromaMerge.Engine.Core;

internal interface ICompactable
{
    void Compact();
}
