namespace ChromaMerge.Engine.Services;

/// <summary>
/// One link handed to the desktop's opener. Poll <see cref="IsDone"/> from the main thread; once it is true,
/// <see cref="Succeeded"/> says whether the opener took the link (it did not fail at once or exit with an error).
/// </summary>
public sealed class UrlOpening
{
    private int _state;

    public bool IsDone => Volatile.Read(ref _state) != 0;

    public bool Succeeded => Volatile.Read(ref _state) == 1;

    public static UrlOpening Finished(bool succeeded)
    {
        var opening = new UrlOpening();
        opening.Finish(succeeded);
        return opening;
    }

    /// <summary>The first outcome wins.</summary>
    public void Finish(bool succeeded) => Interlocked.CompareExchange(ref _state, succeeded ? 1 : 2, 0);
}
