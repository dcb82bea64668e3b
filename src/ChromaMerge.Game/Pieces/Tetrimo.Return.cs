using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Pieces;

public sealed partial class Tetrimo
{
    /// <summary>The stored return, kept until a return runs to its end.</summary>
    public IEnumerator<Wait>? OnReturnToSpawnPointRoutine;

    /// <summary>
    /// Moves the shape from where it is onto its spawn point and shrinks it to its waiting size within
    /// <paramref name="timeToReachOriginalPos"/> seconds of game time (at once when <paramref name="animated"/>
    /// is false). Ends quietly when the shape is destroyed or picked up on the way. The spawner runs it for the
    /// slide-in, so it may belong to another component than the shape.
    /// </summary>
    public IEnumerator<Wait> DOOnReturnToSpawnPointRoutine(float timeToReachOriginalPos, bool animated)
    {
        var t = animated ? 0f : 1f;
        var startPosition = Transform.Position;
        var startScale = Transform.LocalScale;
        var targetScale = originalScale * ScaleFactorOnSpawnPoint();
        while (t <= 1f)
        {
            if (!this.Exists() || isBeingDragged)
                yield break;
            if (!assignedSpawnPoint.Exists())
            {
                World.Log.Warning($"Shape '{Name}' has no spawn point to return to.");
                yield break;
            }

            var target = assignedSpawnPoint.Transform.Position;
            Transform.LocalScale = Vector3.Lerp(startScale, targetScale, t);
            Transform.Position = Vector3.Lerp(startPosition, target, t);
            // A zero duration arrives in this step.
            t += timeToReachOriginalPos > 0f ? Time.DeltaTime / timeToReachOriginalPos : float.PositiveInfinity;
            if (t >= 1f)
            {
                Transform.LocalScale = targetScale;
                Transform.Position = target;
            }

            yield return Wait.EndOfFrame;
        }

        OnReturnToSpawnPointRoutine = null;
    }

    private float ScaleFactorOnSpawnPoint()
    {
        var spawner = TetrimoSpawner.instance;
        if (spawner.Exists())
            return spawner.scaleFactorOnSpawnPoint;
        World.Log.Warning($"Shape '{Name}' returns at full size: there is no spawner.");
        return 1f;
    }
}
