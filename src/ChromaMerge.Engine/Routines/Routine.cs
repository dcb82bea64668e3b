using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Routines;

/// <summary>
/// A running routine. Handles are never reused, so stopping a finished routine's handle does nothing and can
/// never stop another routine.
/// </summary>
public sealed class Routine
{
    internal readonly List<IEnumerator<Wait>> Stack = new(2);

    // One entry per Stack entry: what a failure inside that nested routine (or below it) is handed to, if any.
    internal readonly List<Action<Exception>?> Guards = new(2);
    internal WaitKind Kind;
    internal bool Negate;
    internal double Deadline;
    internal long YieldFrame;
    internal long ReadyFrame;
    internal Func<bool>? Condition;
    internal List<Routine>? Waiters;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Stack.Add(body);
        Guards.Add(null);
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; }

    public override string ToString() => $"Routine of {Owner} ({(IsRunning ? Kind.ToString() : "ended")})";
}
