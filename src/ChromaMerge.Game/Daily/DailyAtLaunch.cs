using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Daily;

/// <summary>
/// Starts today's daily challenge once a launch has settled (the game scene up, the splash gone, the game
/// manager's launch step made), unless that step already took up today's; then it removes itself. The
/// launcher's way in to the daily, as the menu's DAILY button is the player's.
/// </summary>
public sealed class DailyAtLaunch : Component
{
    public const string ObjectName = "DailyAtLaunch";

    public static void Schedule(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.CreateObject(ObjectName).AddComponent<DailyAtLaunch>();
    }

    protected override void OnCreate() => World.KeepAcrossScenes(Object);

    protected override void OnFirstFrame() => StartRoutine(StartWhenLaunched());

    private IEnumerator<Wait> StartWhenLaunched()
    {
        yield return Wait.Until(static () => VeltraGameManager.instance.Exists() && !SplashScreen.instance.Exists());
        // The game manager's launch step runs in the frame the splash goes, or in its own first frame.
        yield return Wait.NextFrame;
        var manager = VeltraGameManager.instance;
        if (manager.Exists() && !(manager.gameState == VeltraGameManager.GameState.game && manager.slot.IsDaily))
            manager.StartDaily();
        World.Destroy(Object);
    }
}
