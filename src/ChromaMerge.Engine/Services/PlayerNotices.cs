namespace ChromaMerge.Engine.Services;

/// <summary>
/// Things the player must be told in the window, such as a data folder the game cannot write. Services post
/// them, often before any scene exists; the game's notice banner takes them one at a time. Each kind of
/// notice is posted once per run, however often its cause recurs. Any thread may post (a failed write is
/// reported from the disk writer's); the banner takes them on the frame thread.
/// </summary>
public sealed class PlayerNotices
{
    private readonly Lock _lock = new();
    private readonly Queue<PlayerNotice> _waiting = new();
    private readonly HashSet<string> _posted = new(StringComparer.Ordinal);

    /// <summary>Notices posted and not yet taken.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
                return _waiting.Count;
        }
    }

    /// <summary>Whether a notice of <paramref name="kind"/> was posted in this run, taken or not.</summary>
    public bool WasPosted(string kind)
    {
        lock (_lock)
            return _posted.Contains(kind);
    }

    /// <summary>Queues a notice unless one of the same <paramref name="kind"/> was posted before in this run.</summary>
    /// <returns>True if it was queued.</returns>
    public bool Post(string kind, string title, string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        lock (_lock)
        {
            if (!_posted.Add(kind))
                return false;
            _waiting.Enqueue(new PlayerNotice(kind, title, message));
            return true;
        }
    }

    public bool TryTake(out PlayerNotice notice)
    {
        lock (_lock)
        {
            if (_waiting.TryDequeue(out var next))
            {
                notice = next;
                return true;
            }
        }

        notice = default;
        return false;
    }
}
