/*
 * Checks MoveState, which tracks who holds a shape or the bomb, both by itself and inside a
 * running game. The Allowed table is the expected transition map: EveryPhaseAndEvent crosses it
 * with the phases and events, Enter brings a fresh state to the starting phase, and Apply sends it
 * the one event under test. The remaining tests cover what the table cannot: a bomb destroyed
 * while in use, keys and pointer competing for one bomb, and a new input handler taking over a
 * move left unfinished. MoveState.Of returns the state belonging to a world, so those tests watch
 * the same object the game's input changes.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using static ChromaMerge.Game.Tests.Board.BombKit;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class MoveStateTests
{
    // Every move the state allows; whatever is not here is refused.
    private static readonly Dictionary<(MovePhase, MoveEvent), MovePhase> Allowed = new()
    {
        [(MovePhase.Idle, MoveEvent.TakeByPointer)] = MovePhase.HeldByPointer,
        [(MovePhase.Idle, MoveEvent.TakeByKeys)] = MovePhase.HeldByKeys,
        [(MovePhase.Idle, MoveEvent.HoldBombByPointer)] = MovePhase.BombHeldByPointer,
        [(MovePhase.Idle, MoveEvent.HoldBombByKeys)] = MovePhase.BombHeldByKeys,
        [(MovePhase.Idle, MoveEvent.SetBombOff)] = MovePhase.BombGoingOff,
        [(MovePhase.HeldByPointer, MoveEvent.ReleaseByPointer)] = MovePhase.Completing,
        [(MovePhase.HeldByKeys, MoveEvent.ReleaseByKeys)] = MovePhase.Completing,
        [(MovePhase.HeldByKeys, MoveEvent.CancelByKeys)] = MovePhase.Idle,
        [(MovePhase.HeldByKeys, MoveEvent.Aim)] = MovePhase.HeldByKeys,
        [(MovePhase.Completing, MoveEvent.Complete)] = MovePhase.Idle,
        [(MovePhase.BombHeldByPointer, MoveEvent.HoldBombByKeys)] = MovePhase.BombHeldByKeys,
        [(MovePhase.BombHeldByPointer, MoveEvent.PutBombDown)] = MovePhase.Idle,
        [(MovePhase.BombHeldByPointer, MoveEvent.SetBombOff)] = MovePhase.BombGoingOff,
        [(MovePhase.BombHeldByPointer, MoveEvent.BombGone)] = MovePhase.Idle,
        [(MovePhase.BombHeldByKeys, MoveEvent.Aim)] = MovePhase.BombHeldByKeys,
        [(MovePhase.BombHeldByKeys, MoveEvent.PutBombDown)] = MovePhase.Idle,
        [(MovePhase.BombHeldByKeys, MoveEvent.SetBombOff)] = MovePhase.BombGoingOff,
        [(MovePhase.BombHeldByKeys, MoveEvent.BombGone)] = MovePhase.Idle,
        [(MovePhase.BombGoingOff, MoveEvent.BombBlast)] = MovePhase.Idle,
        [(MovePhase.BombGoingOff, MoveEvent.BombGone)] = MovePhase.Idle,
    };

    /// <summary>
    /// Builds one row for each pair of phase and event, with null as the next phase where the event
    /// must be refused. A new enum value joins the rows by itself: without an entry in Allowed it
    /// is expected to be refused, and it also needs an arm in Enter or a case in Apply, or its rows
    /// fail.
    /// </summary>
    public static TheoryData<MovePhase, MoveEvent, MovePhase?> EveryPhaseAndEvent()
    {
        var rows = new TheoryData<MovePhase, MoveEvent, MovePhase?>();
        foreach (var phase in Enum.GetValues<MovePhase>())
        {
            foreach (var ev in Enum.GetValues<MoveEvent>())
            {
                // Reset is decided before the table is read because it leads to Idle from every
                // phase. Otherwise a missing entry gives null: (Idle, Complete) is not in the
                // table, so its row expects a refusal.
                MovePhase? next = ev == MoveEvent.Reset ? MovePhase.Idle : Allowed.TryGetValue((phase, ev), out var n) ? n : null;
                rows.Add(phase, ev, next);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(EveryPhaseAndEvent))]
    public void Each_event_leads_from_each_phase_to_its_next_phase_or_is_refused_changing_nothing_and_logged_once(
        MovePhase from, MoveEvent ev, MovePhase? expected)
    {
        using var host = new HeadlessWorld();
        var shape = host.World.CreateObject("held").AddComponent<Tetrimo>();
        // A second shape for the event to offer. If a take were wrongly accepted while the first
        // is held, Shape would change and the comparison with the earlier state would show it.
        var other = host.World.CreateObject("other").AddComponent<Tetrimo>();
        var bomb = host.World.CreateObject("bomb").AddComponent<Bomb>();
        var log = new MemoryLogSink();
        var move = new MoveState(log);
        Enter(move, from, shape, bomb);
        // Copied before the event, since a refusal must leave all four values as they were, not
        // just the phase.
        var before = (move.Phase, move.Shape, move.Bomb, move.KeysAt);

        var taken = Apply(move, ev, other, bomb);

        Assert.Equal(expected is not null, taken);
        // The static Next has to agree with what the instance did, for refusals as well as for
        // accepted events.
        Assert.Equal(expected is not null, MoveState.Next(from, ev) is not null);
        if (expected is { } next)
        {
            Assert.Equal(next, move.Phase);
            Assert.Equal(next, MoveState.Next(from, ev));
            // What a phase carries comes with it and goes with it.
            var shapeHeld = next is MovePhase.HeldByPointer or MovePhase.HeldByKeys or MovePhase.Completing;
            Assert.Equal(shapeHeld, move.Shape is not null);
            Assert.Equal(next is MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys or MovePhase.BombGoingOff, move.Bomb is not null);
            // The pattern is tested first and then joined with the event, so this applies to both
            // key phases but only after Aim. Enter aims at (1, 2, 0) and Apply at (3, 4, 0), so a
            // position that was not updated is caught.
            if (next is MovePhase.HeldByKeys or MovePhase.BombHeldByKeys && ev == MoveEvent.Aim)
                Assert.Equal(new Vector3(3f, 4f, 0f), move.KeysAt);
            // Leaving the keys must clear their position. HeldByKeys with CancelByKeys, for
            // example, starts with KeysAt at (1, 2, 0) and must end in Idle with null.
            if (next is not (MovePhase.HeldByKeys or MovePhase.BombHeldByKeys))
                Assert.Null(move.KeysAt);
            Assert.False(log.Contains(MoveState.RefusedLine));
            return;
        }

        Assert.Equal(before, (move.Phase, move.Shape, move.Bomb, move.KeysAt));
        // Asked again, it is refused again, but said once. A bomb that had no part in the move ends nothing: no refusal.
        Assert.False(Apply(move, ev, other, bomb));
        // BombGone is left out because it is no refusal, even though Apply returned false for it.
        if (ev != MoveEvent.BombGone)
            Assert.False(move.Accepts(ev));
        // The event has been sent twice and Accepts asked once by now, yet one line is expected:
        // repeating a refused event must not fill the log, and merely asking must not write to it.
        var said = log.Entries.Count(e => e.Message.Contains(MoveState.RefusedLine, StringComparison.Ordinal));
        Assert.Equal(ev == MoveEvent.BombGone ? 0 : 1, said);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    /// <summary>
    /// Reaches a phase only through the public calls, so the starting state is one that play can
    /// produce. The key phases also aim, which gives KeysAt a value that later transitions can keep
    /// or clear. A phase without an arm yields false and fails here, before the event under test is
    /// sent.
    /// </summary>
    private static void Enter(MoveState move, MovePhase phase, Tetrimo shape, Bomb bomb)
    {
        var entered = phase switch
        {
            MovePhase.Idle => true,
            MovePhase.HeldByPointer => move.TakeByPointer(shape),
            MovePhase.HeldByKeys => move.TakeByKeys(shape) && move.Aim(new Vector3(1f, 2f, 0f)),
            MovePhase.Completing => move.TakeByPointer(shape) && move.ReleaseByPointer(),
            MovePhase.BombHeldByPointer => move.HoldBomb(bomb, byKeys: false),
            MovePhase.BombHeldByKeys => move.HoldBomb(bomb, byKeys: true) && move.Aim(new Vector3(1f, 2f, 0f)),
            MovePhase.BombGoingOff => move.SetBombOff(bomb),
            _ => false,
        };
        Assert.True(entered);
        Assert.Equal(phase, move.Phase);
    }

    /// <summary>
    /// Maps each event to its call and returns whether it was accepted. HoldBomb serves two events,
    /// told apart by byKeys. Reset gives no answer of its own, so it counts as accepted, matching
    /// its expected Idle in the rows.
    /// </summary>
    private static bool Apply(MoveState move, MoveEvent ev, Tetrimo shape, Bomb bomb)
    {
        switch (ev)
        {
            case MoveEvent.TakeByPointer: return move.TakeByPointer(shape);
            case MoveEvent.TakeByKeys: return move.TakeByKeys(shape);
            case MoveEvent.ReleaseByPointer: return move.ReleaseByPointer();
            case MoveEvent.ReleaseByKeys: return move.ReleaseByKeys();
            case MoveEvent.CancelByKeys: return move.CancelByKeys();
            case MoveEvent.Aim: return move.Aim(new Vector3(3f, 4f, 0f));
            case MoveEvent.Complete: return move.Complete();
            case MoveEvent.HoldBombByPointer: return move.HoldBomb(bomb, byKeys: false);
            case MoveEvent.HoldBombByKeys: return move.HoldBomb(bomb, byKeys: true);
            case MoveEvent.PutBombDown: return move.PutBombDown(bomb);
            case MoveEvent.SetBombOff: return move.SetBombOff(bomb);
            case MoveEvent.BombBlast: return move.BombBlast(bomb);
            case MoveEvent.BombGone: return move.BombGone(bomb);
            case MoveEvent.Reset:
                move.Reset();
                return true;
            default: throw new ArgumentOutOfRangeException(nameof(ev));
        }
    }

    /// <summary>
    /// Nothing tells the state that the bomb is gone, so it has to find out by itself when it is
    /// next read.
    /// </summary>
    [Theory]
    [InlineData(MovePhase.BombHeldByPointer)]
    [InlineData(MovePhase.BombHeldByKeys)]
    [InlineData(MovePhase.BombGoingOff)]
    public void A_bomb_that_left_the_world_without_a_word_ends_its_part_in_the_move(MovePhase phase)
    {
        using var host = new HeadlessWorld();
        var bomb = host.World.CreateObject("bomb").AddComponent<Bomb>();
        var move = new MoveState();
        Enter(move, phase, host.World.CreateObject("shape").AddComponent<Tetrimo>(), bomb);

        // Straight off the world, as a scene torn down under it would leave it.
        host.World.Destroy(bomb.Object);

        Assert.Equal(MovePhase.Idle, move.Phase);
        Assert.Null(move.Bomb);
        // A shape can be taken by pointer only from Idle, so this fails if any part of the bomb's
        // hold remains.
        Assert.True(move.TakeByPointer(host.World.CreateObject("next").AddComponent<Tetrimo>()));
    }

    [Fact]
    public void While_the_keys_hold_the_bomb_a_press_on_it_is_refused_and_once_they_drop_it_it_stays_rather_than_following_the_pointer()
    {
        using var game = PieceKit.Started();
        // One block in a corner, far from the middle cell where the keys first hold the bomb.
        Draw(game, "R.......");
        var bomb = PressButton(game)!;
        game.Step();
        game.Host.PressKey(Key.B);
        game.Step();
        // The same state object is read again after the drop, so it shows what the game's own
        // input did to it.
        var move = MoveState.Of(game.World);
        Assert.Equal(MovePhase.BombHeldByKeys, move.Phase);
        var held = bomb.Transform.Position;

        // Presses exactly where the bomb is, so the refusal comes from the keys' hold and not from
        // missing the bomb. The pointer stays down until the end of the test.
        game.Host.PressAt(held);
        game.Step();
        Assert.False(bomb.hasToFollowMouse);
        game.Host.PressKey(Key.Enter);
        game.Step();
        // Over nothing it goes back to wait; the pointer, still down, does not pick it up on the way.
        game.Host.MoveToWorld(PieceKit.Cell(game, 6, 6).Transform.Position);
        // Gives the bomb time to travel back before its position is compared with originalPos.
        // Only X and Y are compared, within 0.001, so a difference in depth does not matter.
        game.Step(30);

        Assert.Equal(MovePhase.Idle, move.Phase);
        Assert.False(bomb.hasToFollowMouse);
        Assert.True(Vector2.Distance(new Vector2(bomb.originalPos.X, bomb.originalPos.Y), new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y)) < 1e-3f);
        // Letting go of a press that never took hold must not set the bomb off.
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        Assert.False(bomb.exploded);
    }

    [Fact]
    public void A_bomb_put_back_while_the_pointer_holds_it_leaves_no_hold_behind_and_the_next_press_takes_a_shape()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        var bomb = PressButton(game)!;
        HoldOver(game, bomb, 0, 0);
        var move = MoveState.Of(game.World);
        Assert.Equal(MovePhase.BombHeldByPointer, move.Phase);

        game.Host.PressKey(Key.Escape);
        game.Step();
        // The button comes up after its bomb has gone. This must do no harm, and it is needed so
        // that the press below counts as a new one.
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(2);

        Assert.False(bomb.Exists());
        Assert.Equal(MovePhase.Idle, move.Phase);
        // Chooses a shape that is active in the scene, because shapes are hidden while a bomb is
        // out and a hidden one could not be pressed.
        var shape = PieceKit.Spawner.spawnedTetrimos.First(t => t.Exists() && t.Object.ActiveInHierarchy)!;
        game.Host.PressAt(shape.Transform.Position);
        game.Step();
        Assert.Equal(MovePhase.HeldByPointer, move.Phase);
        Assert.Same(shape, move.Shape);
        Assert.True(shape.isBeingDragged);
    }

    [Fact]
    public void A_handler_made_afresh_starts_with_no_move_even_when_the_last_one_was_left_half_way()
    {
        using var game = PieceKit.Started();
        var move = MoveState.Of(game.World);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        // Calls the state directly, without the handler, to stop in Completing. From there only
        // Complete or Reset leads on, so a state left like this would refuse every later take.
        Assert.True(move.TakeByPointer(shape));
        Assert.True(move.ReleaseByPointer());
        var old = InputHandler.instance!;

        // The new handler is made while the old one still exists, so the two overlap before the
        // old object is destroyed. The state belongs to the world and outlives both, which is why
        // it must be brought back to Idle.
        var fresh = game.World.CreateObject("input again").AddComponent<InputHandler>();
        game.World.Destroy(old.Object);
        game.Step();

        Assert.Equal(MovePhase.Idle, move.Phase);
        game.Host.PressAt(shape.Transform.Position);
        game.Step();
        Assert.True(fresh.isDragging);
        Assert.Same(shape, fresh.tetrimoToMove);
    }
}
