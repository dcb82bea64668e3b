using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// Play without a pointer: 1–3 (or Tab) takes an offered shape, the arrows walk it cell by cell over the board,
/// Enter drops it and Escape puts it back; B takes a bomb and aims it the same way. The drop goes through the
/// input handler's own release, so the keys follow exactly the rules of a drag. The board hands the keys here
/// first while it is the top screen.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public static KeyboardPlay? instance
    {
        get => WorldInstance<KeyboardPlay>.Current;
        set => WorldInstance<KeyboardPlay>.Current = value;
    }

    // The cell under block 0 of the held shape (or under the bomb); kept between holds, so the next shape starts there.
    private GridPiece? _cursor;

    /// <summary>The cell the keys aim at, or null before the first hold.</summary>
    public GridPiece? Cursor => _cursor;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<KeyboardPlay>.Release(this);
    }

    /// <summary>The board's keys, before the screens' own: used up here when they meant a move.</summary>
    public void TakeKeys(Keyboard keys)
    {
        var input = InputHandler.instance;
        var manager = VeltraGameManager.instance;
        // The lesson plays on the board whatever state it was opened from (the menu, a finished game).
        if (!input.Exists() || !manager.Exists() || (manager.gameState != VeltraGameManager.GameState.game && !MoveRules.Of(World).PlaysInAnyGameState))
            return;
        if (BombHeld() is { } bomb)
        {
            AimBomb(keys, bomb);
            return;
        }

        // Escape takes back an unlit bomb however it is out: waiting, or held by the pointer.
        if (MatchController.instance is { HasUnlitBomb: true } controller && keys.Consume(Key.Escape))
        {
            controller.PutBombBack();
            return;
        }

        var move = MoveState.Of(World);
        if (move.Phase == MovePhase.HeldByKeys && move.Shape is { } held && held.Exists())
        {
            MoveHeld(keys, input, held);
            return;
        }

        if (Pick(World, keys) is { } index)
            TakeShape(input, index);
        else if (keys.Consume(Key.B))
            TakeBomb();
    }

    /// <summary>Takes the shape offered at spawn point <paramref name="index"/> and holds it over the cursor cell.</summary>
    public bool TakeShape(InputHandler input, int index)
    {
        var spawner = TetrimoSpawner.instance;
        var grid = Grid.instance;
        if (!spawner.Exists() || !grid.Exists() || grid.gridPieces.Count == 0 || (uint)index >= (uint)spawner.tetrimoSpawnPoints.Length)
            return false;
        var shape = spawner.tetrimoSpawnPoints[index].assignedTetrimo;
        if (!input.TakeHoldByKeys(shape))
            return false;
        // Where the last shape was aimed, or the middle; moved to the nearest place the new shape fits.
        _cursor = NearestFit(shape!, _cursor.Exists() ? _cursor : Middle(grid));
        Hold(shape!);
        return true;
    }

    // 1-3 name a spawn point; Tab takes the next offered shape after the one held (the first one when none is).
    private static int? Pick(World world, Keyboard keys, int after = -1)
    {
        if (keys.Consume(Key.One))
            return 0;
        if (keys.Consume(Key.Two))
            return 1;
        if (keys.Consume(Key.Three))
            return 2;
        if (!keys.Consume(Key.Tab))
            return null;
        var spawner = TetrimoSpawner.instance;
        if (!spawner.Exists())
            return null;
        var points = spawner.tetrimoSpawnPoints;
        // Where only one shape may be taken (the lesson's step), Tab goes straight to it.
        var rules = MoveRules.Of(world);
        if (rules.IsLesson)
        {
            var only = rules.OnlyShape;
            var at = Array.FindIndex(points, p => only is not null && ReferenceEquals(p.assignedTetrimo, only));
            return at >= 0 ? at : null;
        }

        for (var step = 1; step <= points.Length; step++)
        {
            var i = ((after + step) % points.Length + points.Length) % points.Length;
            if (points[i].assignedTetrimo.Exists() && points[i].assignedTetrimo!.Object.ActiveInHierarchy)
                return i;
        }

        return null;
    }

    private void MoveHeld(Keyboard keys, InputHandler input, Tetrimo held)
    {
        if (keys.Consume(Key.Escape))
        {
            Unlight();
            ShowRefused(held, false);
            input.CancelHeldByKeys();
            return;
        }

        if (keys.Consume(Key.Enter))
        {
            held.SnapToHeldAt();
            if (held.CanBeReleasedOverGrid())
            {
                Unlight();
                ShowRefused(held, false);
                input.ReleaseHeldByKeys();
            }
            else if (SoundsManager.instance.Exists())
            {
                SoundsManager.instance.Play(input.onNoDropSound);
            }

            return;
        }

        // Tab or another number swaps the held shape for that one.
        if (Pick(World, keys, IndexOf(held)) is { } index && index != IndexOf(held))
        {
            Unlight();
            ShowRefused(held, false);
            input.CancelHeldByKeys();
            TakeShape(input, index);
            return;
        }

        if (Step(keys) is { } direction && _cursor.Exists() && _cursor.GetAdiacentGridPieceByDirection(direction) is { } next)
        {
            _cursor = next;
            Hold(held);
        }
    }

    private static int IndexOf(Tetrimo shape)
    {
        var points = TetrimoSpawner.instance?.tetrimoSpawnPoints ?? [];
        for (var i = 0; i < points.Length; i++)
        {
            if (ReferenceEquals(points[i].assignedTetrimo, shape))
                return i;
        }

        return -1;
    }

    private static Vector2? Step(Keyboard keys)
    {
        if (keys.Consume(Key.Left))
            return BoardDirections.Left;
        if (keys.Consume(Key.Right))
            return BoardDirections.Right;
        if (keys.Consume(Key.Up))
            return BoardDirections.Up;
        if (keys.Consume(Key.Down))
            return BoardDirections.Down;
        return null;
    }

    // Puts block 0 of the shape over the cursor at full size, as the fit test does, and shows where it would land.
    private void Hold(Tetrimo shape)
    {
        if (!_cursor.Exists())
            return;
        var position = shape.Transform.Position;
        var scale = shape.Transform.LocalScale;
        MoveState.Of(World).Aim(PlacementChooser.PutAnchorOver(shape, _cursor));
        // The keys move the shape by cells, so where it lands is always shown: worked out where it is aimed.
        if (LandingPreview.instance.Exists())
            LandingPreview.instance.Show(shape);
        // Where it would be refused it says so, and lets the board's blocks under it show through.
        ShowRefused(shape, !shape.CanBeReleasedOverGrid());
        shape.Transform.Position = position;
        shape.Transform.LocalScale = scale;
    }

    private static void ShowRefused(Tetrimo shape, bool refused)
    {
        foreach (var piece in shape.tetrimoPieces)
        {
            if (piece.Exists())
                piece.ShowRefused(refused);
        }
    }

    /// <summary>
    /// The cell nearest to <paramref name="from"/> (by whole cells, then in board order) where block 0 of the shape
    /// can be dropped; <paramref name="from"/> itself when it fits nowhere. The shape is left as it was.
    /// </summary>
    public static GridPiece NearestFit(Tetrimo shape, GridPiece from)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(from);
        var grid = Grid.instance;
        if (!grid.Exists())
            return from;
        var position = shape.Transform.Position;
        var scale = shape.Transform.LocalScale;
        try
        {
            grid.ReadCellLattice();
            GridPiece? best = null;
            var bestDistance = int.MaxValue;
            foreach (var cell in grid.gridPieces)
            {
                var distance = Math.Abs(cell.indexInColumn - from.indexInColumn) + Math.Abs(cell.indexInRow - from.indexInRow);
                if (distance >= bestDistance)
                    continue;
                PlacementChooser.PutAnchorOver(shape, cell);
                if (!shape.ReleaseTestOnLattice())
                    continue;
                best = cell;
                bestDistance = distance;
                if (distance == 0)
                    break;
            }

            return best ?? from;
        }
        finally
        {
            shape.Transform.Position = position;
            shape.Transform.LocalScale = scale;
        }
    }

    private static void Unlight()
    {
        if (LandingPreview.instance.Exists())
            LandingPreview.instance.Hide();
    }

    private static GridPiece Middle(Grid grid)
    {
        var columns = Math.Max(1, grid.gridConfiguration.columns);
        var rows = grid.gridPieces.Count / columns;
        return grid.gridPieces[Math.Min(grid.gridPieces.Count - 1, rows / 2 * columns + columns / 2)];
    }

    private Bomb? BombHeld() =>
        MoveState.Of(World) is { Phase: MovePhase.BombHeldByKeys, Bomb: { } bomb } && bomb.Exists() && !bomb.exploded ? bomb : null;

    private void TakeBomb()
    {
        var controller = MatchController.instance;
        var button = World.FindComponent<BombButton>();
        if (!controller.Exists() || !button.Exists())
            return;
        if (!controller.spawnedBomb.Exists())
            button.OnClick();
        var bomb = controller.spawnedBomb;
        var grid = Grid.instance;
        if (!bomb.Exists() || bomb.exploded || !grid.Exists() || grid.gridPieces.Count == 0)
            return;
        _cursor = _cursor.Exists() ? _cursor : Middle(grid);
        bomb.HoldAt(_cursor.Transform.Position);
    }

    private void AimBomb(Keyboard keys, Bomb bomb)
    {
        if (keys.Consume(Key.Escape))
        {
            MatchController.instance?.PutBombBack();
            return;
        }

        if (keys.Consume(Key.Enter) || keys.Consume(Key.B))
        {
            bomb.Drop();
            return;
        }

        if (Step(keys) is { } direction && _cursor.Exists() && _cursor.GetAdiacentGridPieceByDirection(direction) is { } next)
        {
            _cursor = next;
            bomb.HoldAt(next.Transform.Position);
        }
    }
}
