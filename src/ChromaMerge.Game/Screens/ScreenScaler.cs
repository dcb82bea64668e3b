using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Fits the scenes, laid out for a 9:16 portrait screen, to taller screens: cameras see more, so nothing is
/// cut off at the sides, and canvas scalers lean toward fitting their width. Each loaded scene's cameras and
/// scalers are adapted once. The window can be resized, so the values it started from are kept, and a new
/// screen shape adapts everything afresh from them.
/// </summary>
public sealed class ScreenScaler : Component
{
    public const float DefaultAspectRatio = 0.5625f;
    public const string ScaleAllLine = "### Scale All";

    private static ScreenScaler? _instance
    {
        get => WorldInstance<ScreenScaler>.Current;
        set => WorldInstance<ScreenScaler>.Current = value;
    }

    /// <summary>The design aspect ratio, width ÷ height.</summary>
    public float aspectRatioOriginal = DefaultAspectRatio;

    /// <summary>Objects already adapted to the current screen shape.</summary>
    public readonly List<SceneObject> _listScaled = [];

    private readonly Dictionary<Camera, float> _authoredSizes = [];
    private readonly Dictionary<CanvasScaler, float> _authoredMatches = [];
    private int _screenWidth;
    private int _screenHeight;

    public static ScreenScaler? instance => _instance.Exists() ? _instance : null;

    protected override void OnCreate()
    {
        if (_instance.Exists() && !ReferenceEquals(_instance, this))
        {
            World.Destroy(Object);
            return;
        }

        _instance = this;
        World.KeepAcrossScenes(Object);
    }

    protected override void OnFirstFrame()
    {
        World.Scenes.Loaded += OnSceneLoaded;
        ScaleAll();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(World.Slots.Get<ScreenScaler>(), this))
            return;
        World.Scenes.Loaded -= OnSceneLoaded;
        WorldInstance<ScreenScaler>.Release(this);
    }

    /// <summary>A resized window is a new screen shape: everything goes back to its authored value and adapts again.</summary>
    protected override void OnTick()
    {
        if (World.ScreenWidth == _screenWidth && World.ScreenHeight == _screenHeight)
            return;
        foreach (var (camera, size) in _authoredSizes)
        {
            if (camera.Exists())
                camera.OrthographicSize = size;
        }

        foreach (var (scaler, match) in _authoredMatches)
        {
            if (scaler.Exists())
                scaler.MatchWidthOrHeight = match;
        }

        _authoredSizes.Clear();
        _authoredMatches.Clear();
        _listScaled.Clear();
        ScaleAll();
    }

    public void OnSceneLoaded(string scene) => ScaleAll();

    public void ScaleAll()
    {
        World.Log.Debug(ScaleAllLine);
        _screenWidth = World.ScreenWidth;
        _screenHeight = World.ScreenHeight;
        foreach (var camera in GetAllObjects<Camera>())
        {
            if (camera.GetComponent<ScreenScalerIgnore>() is null)
                ScaleCamera(camera);
        }

        foreach (var scaler in GetAllObjects<CanvasScaler>())
        {
            if (scaler.GetComponent<ScreenScalerIgnore>() is null)
                FitToAspectRatio(scaler);
        }
    }

    /// <summary>Every component of kind <typeparamref name="T"/> under the root objects, inactive ones included, root by root.</summary>
    public List<T> GetAllObjects<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in World.GetRootObjects())
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return found;
    }

    /// <summary>Whether <paramref name="go"/> was adapted; entries whose object has gone are dropped on the way.</summary>
    public bool isScaled(SceneObject go)
    {
        for (var i = _listScaled.Count - 1; i >= 0; i--)
        {
            var entry = _listScaled[i];
            if (!entry.Exists())
            {
                _listScaled.RemoveAt(i);
                continue;
            }

            if (ReferenceEquals(entry, go))
                return true;
        }

        return false;
    }

    public void ScaleCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (isScaled(camera.Object))
            return;
        var aspect = camera.Aspect;
        if (!(aspect < aspectRatioOriginal))
            return;
        _authoredSizes[camera] = camera.OrthographicSize;
        camera.OrthographicSize = camera.OrthographicSize * aspectRatioOriginal / aspect;
        _listScaled.Add(camera.Object);
    }

    public void FitToAspectRatio(CanvasScaler canvasScaler)
    {
        ArgumentNullException.ThrowIfNull(canvasScaler);
        var aspect = MainCameraAspect();
        if (isScaled(canvasScaler.Object))
            return;
        if (!(aspect < aspectRatioOriginal))
            return;
        _authoredMatches[canvasScaler] = canvasScaler.MatchWidthOrHeight;
        canvasScaler.MatchWidthOrHeight = aspect * canvasScaler.MatchWidthOrHeight / aspectRatioOriginal;
        _listScaled.Add(canvasScaler.Object);
    }

    // Without a main camera, the screen's own shape.
    private float MainCameraAspect() =>
        Camera.Main(World) is { } main ? main.Aspect : (float)Math.Max(1, World.ScreenWidth) / Math.Max(1, World.ScreenHeight);
}
