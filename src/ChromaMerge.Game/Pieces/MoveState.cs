using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

/// <summary>Where the player's one move stands: nothing held, a shape or the bomb held by the pointer or the keys, a release being completed, a bomb going off.</summary>
public enum MovePhase
{
    Idle,
    HeldByPointer,
    HeldByKeys,
    Completing,
    BombHeldByPointer,
    BombHeldByKeys,
    BombGoingOff,
}

/// <summary>What the pointer, the keys, the bomb and the release routine ask of the move.</summary>
public enum MoveEvent
{
    TakeByPointer,
    TakeByKeys,
    ReleaseByPointer,
    ReleaseByKeys,
    CancelByKeys,
    Aim,
    Complete,
    HoldBombByPointer,
    HoldBombByKeys,
    PutBombDown,
    SetBombOff,
    BombBlast,
    BombGone,
    Reset,
}

/// <summary>
/// The one state of the player's move, shared by the input handler, the keys and the bomb of a world. Every change
/// goes through a named transition; one the current phase does not allow is refused here, logged once, and
/// changes nothing.
/// </summary>
public sealed class MoveState
{
    public const string RefusedLine = "Move refused";

    private readonly ILog? _log;
    private readonly HashSet<(MovePhase, MoveEvent)> _refusalsLogged = [];
    private MovePhase _phase;

    public MoveState(ILog? log = null) => _log = log;

    /// <summary>The state of <paramref name="world"/>'s move.</summary>
    public static MoveState Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w => new MoveState(w.Log));
    }

    public MovePhase Phase
    {
        get
        {
            // A bomb taken off the board (put back, a new match) ends its hold even when it could not say so.
            if (_phase is MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys or MovePhase.BombGoingOff && !Bomb.Exists())
                Enter(MovePhase.Idle);
            return _phase;
        }
    }

    /// <summary>The shape held or being completed; null in every other phase.</summary>
    public Tetrimo? Shape { get; private set; }

    /// <summary>The bomb held or going off; null in every other phase.</summary>
    public Bomb? Bomb { get; private set; }

    /// <summary>Where the keys hold the shape or the bomb (the shape's position at full size, the bomb's centre); null while the pointer leads.</summary>
    public Vector3? KeysAt { get; private set; }

    /// <summary>A shape move is under way: from the hold until its release has been completed.</summary>
    public bool IsShapeMove => Phase is MovePhase.HeldByPointer or MovePhase.HeldByKeys or MovePhase.Completing;

    /// <summary>Whether <paramref name="shape"/> is held now, by the pointer or the keys.</summary>
    public bool Holds(Tetrimo shape) => Phase is MovePhase.HeldByPointer or MovePhase.HeldByKeys && ReferenceEquals(Shape, shape);

    /// <summary>Whether <paramref name="bomb"/> is held now by the pointer.</summary>
    public bool PointerHolds(Bomb bomb) => Phase == MovePhase.BombHeldByPointer && ReferenceEquals(Bomb, bomb);

    /// <summary>Where the keys hold <paramref name="shape"/>, or null when they do not hold it.</summary>
    public Vector3? KeysHold(Tetrimo shape) => Phase == MovePhase.HeldByKeys && ReferenceEquals(Shape, shape) ? KeysAt : null;

    /// <summary>Where the keys hold <paramref name="bomb"/>, or null when they do not hold it.</summary>
    public Vector3? KeysHold(Bomb bomb) => Phase == MovePhase.BombHeldByKeys && ReferenceEquals(Bomb, bomb) ? KeysAt : null;

    /// <summary>The whole table: the phase <paramref name="ev"/> leads to from <paramref name="phase"/>, or null when it is not allowed there.</summary>
    public static MovePhase? Next(MovePhase phase, MoveEvent ev) => (phase, ev) switch
    {
        (_, MoveEvent.Reset) => MovePhase.Idle,
        (MovePhase.Idle, MoveEvent.TakeByPointer) => MovePhase.HeldByPointer,
        (MovePhase.Idle, MoveEvent.TakeByKeys) => MovePhase.HeldByKeys,
        (MovePhase.Idle, MoveEvent.HoldBombByPointer) => MovePhase.BombHeldByPointer,
        (MovePhase.Idle, MoveEvent.HoldBombByKeys) => MovePhase.BombHeldByKeys,
        // A bomb may be set off without being held (the blast is its own).
        (MovePhase.Idle, MoveEvent.SetBombOff) => MovePhase.BombGoingOff,
        (MovePhase.HeldByPointer, MoveEvent.ReleaseByPointer) => MovePhase.Completing,
        (MovePhase.HeldByKeys, MoveEvent.ReleaseByKeys) => MovePhase.Completing,
        (MovePhase.HeldByKeys, MoveEvent.CancelByKeys) => MovePhase.Idle,
        (MovePhase.HeldByKeys, MoveEvent.Aim) => MovePhase.HeldByKeys,
        (MovePhase.Completing, MoveEvent.Complete) => MovePhase.Idle,
        // The keys may take over a bomb the pointer holds; the pointer never takes one from the keys.
        (MovePhase.BombHeldByPointer, MoveEvent.HoldBombByKeys) => MovePhase.BombHeldByKeys,
        (MovePhase.BombHeldByKeys, MoveEvent.Aim) => MovePhase.BombHeldByKeys,
        (MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys, MoveEvent.PutBombDown) => MovePhase.Idle,
        (MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys, MoveEvent.SetBombOff) => MovePhase.BombGoingOff,
        (MovePhase.BombGoingOff, MoveEvent.BombBlast) => MovePhase.Idle,
        (MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys or MovePhase.BombGoingOff, MoveEvent.BombGone) => MovePhase.Idle,
        _ => null,
    };

    /// <summary>Whether <paramref name="ev"/> would be taken now; a refusal is logged (once per phase and event).</summary>
    public bool Accepts(MoveEvent ev)
    {
        if (Next(Phase, ev) is not null)
            return true;
        Refuse(ev);
        return false;
    }

    /// <summary>The pointer takes hold of <paramref name="shape"/>.</summary>
    public bool TakeByPointer(Tetrimo shape) => TakeShape(MoveEvent.TakeByPointer, shape);

    /// <summary>The keys (or a gamepad) take hold of <paramref name="shape"/>; it stays where it is until they aim it.</summary>
    public bool TakeByKeys(Tetrimo shape) => TakeShape(MoveEvent.TakeByKeys, shape);

    /// <summary>The pointer lets go of its shape: the release is being completed.</summary>
    public bool ReleaseByPointer() => Apply(MoveEvent.ReleaseByPointer);

    /// <summary>The keys drop their shape where they hold it: the release is being completed.</summary>
    public bool ReleaseByKeys() => Apply(MoveEvent.ReleaseByKeys);

    /// <summary>The keys put their shape back; no release test, no completion.</summary>
    public bool CancelByKeys() => Apply(MoveEvent.CancelByKeys);

    /// <summary>The release routine is done with the move; the next press is accepted.</summary>
    public bool Complete() => Apply(MoveEvent.Complete);

    /// <summary>The keys move what they hold to <paramref name="at"/>.</summary>
    public bool Aim(Vector3 at)
    {
        if (!Apply(MoveEvent.Aim))
            return false;
        KeysAt = at;
        return true;
    }

    /// <summary>The pointer or the keys take hold of <paramref name="bomb"/>.</summary>
    public bool HoldBomb(Bomb bomb, bool byKeys)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        var ev = byKeys ? MoveEvent.HoldBombByKeys : MoveEvent.HoldBombByPointer;
        if (Bomb is not null && !ReferenceEquals(Bomb, bomb) && Phase != MovePhase.Idle)
            return Refuse(ev);
        if (!Apply(ev))
            return false;
        Bomb = bomb;
        return true;
    }

    /// <summary><paramref name="bomb"/> is let go over nothing and goes back to wait.</summary>
    public bool PutBombDown(Bomb bomb) => ApplyToBomb(MoveEvent.PutBombDown, bomb);

    /// <summary><paramref name="bomb"/> is set off: nothing else moves until its blast.</summary>
    public bool SetBombOff(Bomb bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        if (Phase == MovePhase.Idle)
        {
            if (!Apply(MoveEvent.SetBombOff))
                return false;
            Bomb = bomb;
            return true;
        }

        return ApplyToBomb(MoveEvent.SetBombOff, bomb);
    }

    /// <summary>The blast of <paramref name="bomb"/> has removed its blocks.</summary>
    public bool BombBlast(Bomb bomb) => ApplyToBomb(MoveEvent.BombBlast, bomb);

    /// <summary><paramref name="bomb"/> leaves the world: whatever it was doing in the move ends. False when it had no part in the move.</summary>
    public bool BombGone(Bomb bomb) =>
        // Another bomb, or one that had no part in the move, ends nothing, and that is no refusal.
        ReferenceEquals(Bomb, bomb) && _phase is MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys or MovePhase.BombGoingOff
        && Apply(MoveEvent.BombGone);

    /// <summary>Abandons whatever was under way.</summary>
    public void Reset() => Apply(MoveEvent.Reset);

    private bool TakeShape(MoveEvent ev, Tetrimo shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!Apply(ev))
            return false;
        Shape = shape;
        return true;
    }

    private bool ApplyToBomb(MoveEvent ev, Bomb bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        return ReferenceEquals(Bomb, bomb) ? Apply(ev) : Refuse(ev);
    }

    private bool Apply(MoveEvent ev)
    {
        if (Next(Phase, ev) is not { } next)
            return Refuse(ev);
        Enter(next);
        return true;
    }

    // What a phase carries goes with it: a shape through its completion, a bomb until it is gone, the keys' aim while they hold.
    private void Enter(MovePhase next)
    {
        _phase = next;
        if (next is not (MovePhase.HeldByPointer or MovePhase.HeldByKeys or MovePhase.Completing))
            Shape = null;
        if (next is not (MovePhase.BombHeldByPointer or MovePhase.BombHeldByKeys or MovePhase.BombGoingOff))
            Bomb = null;
        if (next is not (MovePhase.HeldByKeys or MovePhase.BombHeldByKeys))
            KeysAt = null;
    }

    private bool Refuse(MoveEvent ev)
    {
        if (_refusalsLogged.Add((_phase, ev)))
            _log?.Write(LogLevel.Debug, $"{RefusedLine}: {ev} while {_phase}.");
        return false;
    }
}
