using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Pieces;

/// <summary>One of the three places below the board where an offered shape waits, drawn as a soft plate.</summary>
public sealed class TetrimoSpawnPoint : Component
{
    /// <summary>The shape waiting here; destroyed (so absent) once it has been placed.</summary>
    public Tetrimo? assignedTetrimo;

    /// <summary>The plate's sprite, found on the spawn point's own object.</summary>
    public SpriteRenderer sr = null!;

    public int originalSortingOrder;

    public int SortingOrder
    {
        get => sr.SortingOrder;
        set => sr.SortingOrder = value;
    }

    protected override void OnCreate()
    {
        sr = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"Spawn point '{Name}' needs a SpriteRenderer on its own object.");
        originalSortingOrder = sr.SortingOrder;
    }

    /// <summary>
    /// The waiting shape, saved where it rests: a save made while a new set slides in would otherwise hold a
    /// passing position (one that depends on the player's motion setting), and a resume puts the shape here anyway.
    /// </summary>
    public TetrimoSpawnPointData Serialize()
    {
        if (!assignedTetrimo.Exists())
            return new TetrimoSpawnPointData { isFilled = false };
        var shape = assignedTetrimo.Serialize();
        shape.position = Transform.Position;
        return new TetrimoSpawnPointData { assiendTetrimo = shape, isFilled = true };
    }

    /// <summary>Rebuilds the saved shape and puts it on this spawn point; its size is the caller's to set.</summary>
    public void Deserialize(TetrimoSpawnPointData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shape = TetrimoGenerator2.CreateEmptyTetrimo(World);
        assignedTetrimo = shape;
        try
        {
            shape.Deserialize(data.assiendTetrimo ?? throw new InvalidOperationException($"Spawn point '{Name}' is saved as filled without a shape."));
        }
        catch
        {
            World.Destroy(shape.Object);
            throw;
        }

        shape.Transform.Position = Transform.Position;
        shape.assignedSpawnPoint = this;
    }
}
