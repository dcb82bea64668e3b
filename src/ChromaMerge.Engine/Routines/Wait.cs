namespace ChromaMerge.Engine.Routines;

/// <summary>
/// What a routine waits for. Every wait except <see cref="For(IEnumerator{Wait})"/> and
/// <see cref="EndOfFrame"/> resumes at the earliest in the frame after the one it was yielded in, in the
/// routines step: a frame wait then; seconds in the first frame whose clock has reached the deadline; a
/// condition in the first frame it is found true. End of frame resumes after drawing of the same frame.
/// Between frames the world may rest (draw nothing) while every routine waits on time or on
/// <see cref="UntilState"/>; frame, end-of-frame and plain condition waits keep it drawing.
/// A nested routine starts at once and its parent resumes in the very step it ends.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly bool Negate;
    internal readonly double Amount;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Nested;
    internal readonly Routine? Other;
    internal readonly Action<Exception>? OnError;

    private Wait(WaitKind kind, double amount = 0, Func<bool>? condition = null, bool negate = false,
        IEnumerator<Wait>? nested = null, Routine? other = null, Action<Exception>? onError = null)
    {
        OnError = onError;
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Negate = negate;
        Nested = nested;
        Other = other;
    }

    public static Wait NextFrame => new(WaitKind.NextFrame);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Game seconds: scaled, and stopped while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, CheckSeconds(seconds));

    /// <summary>Real seconds: go on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, CheckSeconds(seconds));

    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>
    /// Until <paramref name="condition"/> holds, where the condition reads only state that the game's own frame
    /// code changes (a score, a flag): the window may stop drawing while it waits, because the world checks
    /// the condition before every rest. A condition on a clock or on another thread's work takes
    /// <see cref="Until"/> (checked every frame, so the window never rests) or a seconds wait.
    /// </summary>
    public static Wait UntilState(Func<bool> condition) =>
        new(WaitKind.UntilState, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)), negate: true);

    /// <summary>Runs <paramref name="routine"/> inside this one; the parent resumes when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) =>
        new(WaitKind.Nested, nested: routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>
    /// Runs <paramref name="routine"/> inside this one, as <see cref="For(IEnumerator{Wait})"/>, but an exception
    /// thrown by it or by any routine it runs in turn ends only that part: it is handed to
    /// <paramref name="onError"/> and the parent resumes in the same step, as if the nested routine had ended.
    /// </summary>
    public static Wait Try(IEnumerator<Wait> routine, Action<Exception> onError) =>
        new(WaitKind.Nested, nested: routine ?? throw new ArgumentNullException(nameof(routine)),
            onError: onError ?? throw new ArgumentNullException(nameof(onError)));

    /// <summary>Waits for a routine already running (of any owner); resumes in the step it ends or is stopped.</summary>
    public static Wait For(Routine routine) =>
        new(WaitKind.Other, other: routine ?? throw new ArgumentNullException(nameof(routine)));

    private static double CheckSeconds(float seconds) =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), "A wait of NaN seconds never ends.") : seconds;

    public override string ToString() => Kind switch
    {
        WaitKind.GameSeconds => $"Seconds({Amount})",
        WaitKind.RealSeconds => $"RealSeconds({Amount})",
        _ => Kind.ToString(),
    };
}
