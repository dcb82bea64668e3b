using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// A shape: an object whose children are its blocks, centred on its own origin, with one box collider over
/// all of them through which the player picks it up.
/// </summary>
public sealed partial class Tetrimo : Component
{
    /// <summary>The shape's blocks in child order (the order they were made); block 0 anchors the fit test.</summary>
    public TetrimoPiece[] tetrimoPieces = [];

    /// <summary>Local scale when initialised: the shape's full board size.</summary>
    public Vector3 originalScale = Vector3.One;

    public Vector3 originalPos;

    /// <summary>Component-wise minimum and maximum of the block centres, taken before centring.</summary>
    public Vector3[] _minAndMaxPoints = [Vector3.Zero, Vector3.Zero];

    /// <summary>Middle of <see cref="_minAndMaxPoints"/>, taken before centring.</summary>
    public Vector3 _centroid;

    /// <summary>The spawn point the shape waits at and returns to.</summary>
    public TetrimoSpawnPoint? assignedSpawnPoint;

    /// <summary>False in the enable call, true in the destruction call; a shape so marked never fits.</summary>
    public bool isMarkedToDestroy;

    protected override void OnEnable() => isMarkedToDestroy = false;

    protected override void OnDestroy() => isMarkedToDestroy = true;

    /// <summary>Collects the blocks, remembers size and place, centres the blocks on the origin and adds the collider.</summary>
    public void Initialize()
    {
        tetrimoPieces = GetChildTetrimoPieces();
        originalScale = Transform.LocalScale;
        originalPos = Transform.LocalPosition;
        if (tetrimoPieces.Length > 0)
        {
            var targets = BlockTransforms();
            _minAndMaxPoints = GetMinAndMaxPoints(targets);
            _centroid = FindCentroid(targets);
        }

        MoveTetrimoPiecesToCenter();
        GenerateCollider();
    }

    /// <summary>The block components among the shape's active children, in child order.</summary>
    public TetrimoPiece[] GetChildTetrimoPieces()
    {
        var pieces = new List<TetrimoPiece>();
        foreach (var child in Transform.Children)
        {
            if (child.Object.ActiveInHierarchy && child.Object.GetComponent<TetrimoPiece>() is { } piece)
                pieces.Add(piece);
        }

        return [.. pieces];
    }

    /// <summary>Component-wise minimum and maximum of the targets' world positions.</summary>
    /// <exception cref="InvalidOperationException">There is no target.</exception>
    public static Vector3[] GetMinAndMaxPoints(IReadOnlyList<Transform> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Count == 0)
            throw new InvalidOperationException("A shape without blocks has no extent; its definition must enable at least one entry.");
        var min = targets[0].Position;
        var max = min;
        for (var i = 1; i < targets.Count; i++)
        {
            var p = targets[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return [min, max];
    }

    public static Vector3 FindCentroid(IReadOnlyList<Transform> targets)
    {
        var points = GetMinAndMaxPoints(targets);
        return points[0] + 0.5f * (points[1] - points[0]);
    }

    /// <summary>Moves every block by minus the centre of their bounding box, so that centre lands on the shape's origin.</summary>
    public void MoveTetrimoPiecesToCenter()
    {
        var targets = BlockTransforms();
        var centre = FindCentroid(targets);
        foreach (var target in targets)
            target.Position -= centre;
    }

    /// <summary>Adds a box over all blocks' squares: the blocks' extent plus one block's size.</summary>
    public void GenerateCollider()
    {
        var points = GetMinAndMaxPoints(BlockTransforms());
        var block = tetrimoPieces[0].GetColliderSize();
        var size = new Vector2(points[1].X - points[0].X + block.X, points[1].Y - points[0].Y + block.Y);
        Object.AddComponent<BoxCollider2D>(b => b.Size = size);
    }

    public TetrimoData Serialize()
    {
        var pieces = new TetrimoPieceData[tetrimoPieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            pieces[i] = tetrimoPieces[i].Serialize();
        return new TetrimoData { tetrimoPieces = pieces, position = Transform.Position };
    }

    /// <summary>Rebuilds the shape on a fresh, empty shape object at the origin.</summary>
    /// <exception cref="InvalidOperationException">The record holds no block, or the block template is missing.</exception>
    public void Deserialize(TetrimoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var records = data.tetrimoPieces ?? [];
        if (records.Length == 0)
            throw new InvalidOperationException($"The saved shape '{Name}' holds no block.");
        var template = World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        foreach (var record in records)
        {
            var piece = TetrimoGenerator2.CopyBlock(World, template);
            piece.Transform.SetParent(Transform, worldPositionStays: true);
            piece.Deserialize(record ?? throw new InvalidOperationException($"The saved shape '{Name}' has an empty block record."));
        }

        Initialize();
        Transform.Position = data.position;
    }

    private List<Transform> BlockTransforms()
    {
        var targets = new List<Transform>(tetrimoPieces.Length);
        foreach (var piece in tetrimoPieces)
            targets.Add(piece.Transform);
        return targets;
    }
}
