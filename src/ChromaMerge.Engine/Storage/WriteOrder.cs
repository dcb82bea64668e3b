namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Where a write handed to the <see cref="DiskWriter"/> stands in line against the writes handed over before and
/// after it. A kill can stop the writer between any two writes, so the order decides which pairs of files a kill
/// can leave side by side.
/// </summary>
public enum WriteOrder
{
    /// <summary>
    /// Lands after every write handed over before it, so a file that points at another (preferences that say a save
    /// is to be resumed) is never on disk before it. A waiting older write of the same file is dropped for it.
    /// </summary>
    AfterEarlier,

    /// <summary>
    /// Lands after the earlier writes of its own file only: a newer state takes the waiting older one's place in
    /// line, so whatever was handed over behind that one still lands after the file's newer state. For a file that
    /// others point at (the save file).
    /// </summary>
    InPlace,

    /// <summary>
    /// As <see cref="AfterEarlier"/>, and every write handed over after it lands after it: no later write takes its
    /// place or one in front of it. For a value that must be on disk before the files handed over next.
    /// </summary>
    Fence,
}
