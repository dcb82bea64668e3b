using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// Starts the interactive tutorial once a launch has settled: the game scene is up, the splash screen is gone
/// and the game manager has made its launch step (a saved game it resumes comes back after the lesson). Then
/// it removes itself. The launcher's way in to the lesson, as the help screen's entry is the player's.
/// </summary>
public sealed class TutorialAtLaunch : Component
{
    public const string ObjectName = "TutorialAtLaunch";

    /// <summary>Made once the first scene is loading; it outlives the splash scene.</summary>
    public static void Schedule(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.CreateObject(ObjectName).AddComponent<TutorialAtLaunch>();
    }

    protected override void OnCreate() => World.KeepAcrossScenes(Object);

    protected override void OnFirstFrame() => StartRoutine(StartWhenLaunched());

    private IEnumerator<Wait> StartWhenLaunched()
    {
        yield return Wait.Until(static () =>
            TutorialManager.instance.Exists() && VeltraGameManager.instance.Exists() && !SplashScreen.instance.Exists());
        // The game manager's launch step runs in the frame the splash goes, or in its own first frame.
        yield return Wait.NextFrame;
        if (TutorialManager.instance.Exists())
            TutorialManager.instance.ShowInteractiveTutorial();
        World.Destroy(Object);
    }
}
