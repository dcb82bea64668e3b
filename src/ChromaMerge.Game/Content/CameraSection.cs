using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Content;

/// <summary>The main camera: half the visible height in world units, where it sits, and the clear colour.</summary>
public sealed record CameraSection(float OrthographicSize, Vector3 Position, Color BackgroundColor);
