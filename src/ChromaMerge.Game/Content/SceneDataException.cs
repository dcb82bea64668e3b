namespace ChromaMerge.Game.Content;

/// <summary>
/// The scene data is missing, malformed or out of range. <see cref="Field"/> is the JSON path of the bad
/// value ("board.rows"), or null when the whole file is at fault; the message names it before the problem.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string? field, string problem, string? filePath = null, Exception? inner = null)
        : base(Compose(field, problem, filePath), inner)
    {
        Field = field;
        Problem = problem;
        FilePath = filePath;
    }

    public string? Field { get; }

    public string Problem { get; }

    public string? FilePath { get; }

    private static string Compose(string? field, string problem, string? filePath)
    {
        var text = field is null ? problem : $"{field}: {problem}";
        return filePath is null ? text : $"{filePath}: {text}";
    }
}
