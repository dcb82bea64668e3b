using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Pieces;

/// <summary>Builds shapes from their definitions: one copy of the block template per enabled entry, coloured, then centred.</summary>
public sealed class TetrimoGenerator2
{
    public const string TetrimoPieceResourcePath = "tetrimo_piece";
    public const string NewTetrimoName = "New Generated Tetrimo (RENAME)";

    private readonly World _world;

    /// <summary>The block template, loaded from <see cref="TetrimoPieceResourcePath"/>.</summary>
    public readonly Template tetrimoPiece;

    /// <exception cref="KeyNotFoundException">No block template is registered at <see cref="TetrimoPieceResourcePath"/>.</exception>
    public TetrimoGenerator2(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        tetrimoPiece = world.Resources.LoadRequired(TetrimoPieceResourcePath);
    }

    /// <summary>A new, empty shape object at the world origin.</summary>
    public static Tetrimo CreateEmptyTetrimo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(NewTetrimoName).AddComponent<Tetrimo>();
    }

    /// <summary>A copy of the block template.</summary>
    /// <exception cref="InvalidOperationException">The template builds no <see cref="TetrimoPiece"/>.</exception>
    public static TetrimoPiece CopyBlock(World world, Template template)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        var obj = world.Instantiate(template);
        if (obj.GetComponent<TetrimoPiece>() is { } piece)
            return piece;
        world.Destroy(obj);
        throw new InvalidOperationException($"Block template '{template.Name}' has no TetrimoPiece.");
    }

    /// <summary>
    /// Builds a shape at the world origin: blocks of scale <paramref name="pieceScale"/> touching side by side,
    /// each coloured from the definition or by a new weighted choice among <paramref name="faceColors"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The definition enables no entry, or no colour can be chosen.</exception>
    /// <param name="random">The colours' random numbers; the game's own when null.</param>
    public Tetrimo GenerateTetrimoByConfiguration(TetrimoConfiguration configuration, TetrimoColor[] faceColors, Vector3 pieceScale,
        IRandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var definition = configuration.tetrimoConfiguration
            ?? throw new InvalidOperationException($"Shape definition '{configuration.name}' has no authoring grid.");
        var entries = definition.GetTetrimoPieces() ?? [];
        if (!Array.Exists(entries, static e => e is { enabled: true }))
            throw new InvalidOperationException($"Shape definition '{configuration.name}' enables no entry.");
        var shape = CreateEmptyTetrimo(_world);
        try
        {
            foreach (var entry in entries)
            {
                if (entry is not { enabled: true })
                    continue;
                var piece = CopyBlock(_world, tetrimoPiece);
                var t = piece.Transform;
                t.LocalScale = pieceScale;
                var w = piece.GetWidth();
                var h = piece.GetHeight();
                t.Position = new Vector3(w * entry.column, -h * entry.row, t.Position.Z);
                t.SetParent(shape.Transform, worldPositionStays: true);
                piece.color = definition.useCustomPieceValues ? entry.color : GetColorToAssign(faceColors, random);
            }

            shape.Initialize();
        }
        catch
        {
            // A half-built shape must not stay in the scene.
            _world.Destroy(shape.Object);
            throw;
        }

        return shape;
    }

    /// <summary>A colour from <paramref name="faceColors"/>, each with probability weight ÷ sum of weights.</summary>
    /// <exception cref="InvalidOperationException">No colour has a positive weight.</exception>
    public Color GetColorToAssign(TetrimoColor[] faceColors, IRandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(faceColors);
        var weights = new Dictionary<Color, float>(faceColors.Length);
        foreach (var entry in faceColors)
        {
            if (entry is not null)
                weights[entry.color] = entry.spawnProbability;
        }

        return ItemPicker.Pick(weights, random ?? _world.Services.Random);
    }
}
