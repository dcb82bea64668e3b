namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// A saved game that must not be played: missing, unreadable, damaged, or made for another board. Raised
/// before anything of it reaches the scene, so the caller can abandon the resume and start clean.
/// </summary>
public sealed class SavedGameException : Exception
{
    public SavedGameException(string message)
        : base(message)
    {
    }

    public SavedGameException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
