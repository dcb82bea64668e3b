namespace ChromaMerge.Engine.Scenes;

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 and holds there until <see cref="AllowActivation"/> is
/// set; the new scene then replaces the old one at the end of that frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}
