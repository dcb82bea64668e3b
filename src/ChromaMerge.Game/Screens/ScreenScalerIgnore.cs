using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Screens;

/// <summary>Marks a camera or canvas that the screen scaler leaves alone.</summary>
public sealed class ScreenScalerIgnore : Component
{
}
