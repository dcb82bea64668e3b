using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// The top of the game flow: the game state, the launch sequence, starting games and the game-over
/// sequence. One per launch: it survives scene loads, and a copy built by a later load removes itself.
/// </summary>
public sealed partial class VeltraGameManager : Component
{
    public const string HasToResumeGameStateKey = "hasToResumeGameState";
    public const string PersistentMatchesCountKey = "PERSISTENT_MATCHES_COUNT";
    public const int TargetFrameRate = 60;
    public const string ExperimentPassedLine = "ABTester experiment passed";
    public const string StartFailedLine = "Serializer error. Aborting game resume and reloading scene.";
    public const string FirstGameInterstitialClosedLine = "Intertsitial Shown";
    public const string GameOverInterstitialClosedLine = "Interstitial Called";

    /// <summary>Seconds of real time the game-over card stands before the ad break is asked for.</summary>
    public const double CardSecondsBeforeAdBreak = 2.0;

    public static VeltraGameManager? instance
    {
        get => WorldInstance<VeltraGameManager>.Current;
        set => WorldInstance<VeltraGameManager>.Current = value;
    }

    public GameState gameState = GameState.menu;

    /// <summary>Where the running (or next) game keeps itself: the normal game's slot or a daily challenge's.</summary>
    public SaveSlot slot = SaveSlot.Normal;

    /// <summary>Matches started since the app was launched.</summary>
    public int currentSessionMatchesCount;

    /// <summary>The first game of a launch shows an interstitial only when more matches than this were started on the device.</summary>
    public int minPersistentMatchesCountToShowInterstitialOnFirstGame;

    /// <summary>
    /// A saved game of <see cref="slot"/> waits to be resumed. Read from and written to the preference store on
    /// every access.
    /// </summary>
    public bool HasToResumeGameState
    {
        get => slot.HasToResume(Preferences);
        set => slot.SetHasToResume(Preferences, value);
    }

    /// <summary>Matches started on this device since installation. Read from and written to the preference store on every access.</summary>
    public int persistentMatchesCount
    {
        get => Preferences.GetInt(PersistentMatchesCountKey, 0);
        set => Preferences.SetInt(PersistentMatchesCountKey, value);
    }

    private PreferenceStore Preferences => World.Services.Preferences;

    protected override void OnCreate()
    {
        if (instance.Exists())
        {
            World.Destroy(Object);
            return;
        }

        instance = this;
        World.KeepAcrossScenes(Object);
    }

    protected override void OnFirstFrame() => StartRoutine(LaunchRoutine());

    protected override void OnDestroy()
    {
        WorldInstance<VeltraGameManager>.Release(this);
    }

    /// <summary>Starts a new game, or resumes the saved one when <see cref="HasToResumeGameState"/> is set.</summary>
    public void StartGame()
    {
        World.Log.Info(ExperimentPassedLine);
        PrepareSlot();
        // The first game of a launch on a device that has played a while opens with an ad; the game does not wait.
        if (persistentMatchesCount > minPersistentMatchesCountToShowInterstitialOnFirstGame && currentSessionMatchesCount == 0)
            AdNetworksManager.existing?.ShowInterstitial(() => World.Log.Info(FirstGameInterstitialClosedLine));
        try
        {
            var controller = MatchController.instance;
            if (!controller.Exists())
                throw new InvalidOperationException("There is no match controller to start a match with.");
            controller.StartMatch(HasToResumeGameState);
            ShowSlotButtons();
        }
        catch (Exception e)
        {
            var resuming = HasToResumeGameState;
            HasToResumeGameState = false;
            World.Log.Error(StartFailedLine);
            World.Log.Warning($"The match did not start: {e.Message}");
            World.Log.Debug($"The match did not start: {e}");
            // The next move's save would write over the file that was refused.
            if (resuming)
                GameSerializer.SetAsideRefusedSave(World.Services.Data, World.Log, World.Services.Notices, slot);
            ReloadActiveScene();
            return;
        }

        if (!TutorialManager.IsRunning)
            AdNetworksManager.existing?.ShowBanner("", "", false);
        gameState = GameState.game;
        persistentMatchesCount++;
        currentSessionMatchesCount++;
    }

    /// <summary>Starts <see cref="GameOverRoutine"/> and returns at once; its first step has run by then.</summary>
    public void GameOver(float delay, bool doNoMoreMovesAnimation) =>
        StartRoutine(GameOverRoutine(delay, doNoMoreMovesAnimation));

    /// <summary>The game-over sequence: a game that has ended is not resumed at the next launch.</summary>
    public IEnumerator<Wait> GameOverRoutine(float delay, bool doNoMoreMovesAnimation)
    {
        gameState = GameState.gameover;
        HasToResumeGameState = false;
        // Into the records at once, before the sequence's pauses: a launch that ends during them keeps the game.
        RecordFinishedGame();
        var popup = GUIManager.instance.Exists() ? GUIManager.instance.inGameGUI?.noMoreMovesPopup : null;
        if (doNoMoreMovesAnimation && popup.Exists())
            yield return Wait.For(popup.Show());
        // A game that ran out of moves gets the continue offer first, once per match, over the dimmed board;
        // its buttons take the game on.
        if (doNoMoreMovesAnimation && !slot.IsDaily && CanOfferOneMoreChance())
        {
            GUIManager.ShowOneMoreChanceGUI();
            yield break;
        }

        if (popup.Exists())
            popup.Hide();
        yield return Wait.Seconds(delay);
        if (SoundsManager.instance.Exists())
            SoundsManager.instance.PlayGameOverSound();
        GUIManager.ShowGameOverGUI();
        if (InGameGUI.instance.Exists())
            InGameGUI.instance.Object.SetActive(false);
        // The sender holds the report until the player's analytics consent lets it go.
        if (ScoreHandler.instance.Exists() && NetworkStatsSender.instance is { } stats)
            stats.SubmitScore(ScoreHandler.instance.score, isNewRecord: true);
        // The lifetime score's gains of this game reach the backup too.
        World.Services.Preferences.BackupSoon();
        // The card stands a moment first, so the score can be read. A player who leaves it sooner goes on without
        // this break: Restart and Menu ask for their own.
        var card = GUIManager.instance.Exists() ? GUIManager.instance.gameOverGUI : null;
        var stood = false;
        // A timer of its own, so the window may rest while the card stands.
        StartRoutine(AfterRealSeconds((float)CardSecondsBeforeAdBreak, () => stood = true));
        yield return Wait.UntilState(() => stood || !card.Exists() || !card.Object.ActiveInHierarchy);
        if (stood && card.Exists() && card.Object.ActiveInHierarchy)
            AdNetworksManager.existing?.ShowInterstitial(() => World.Log.Info(GameOverInterstitialClosedLine));
        // A quiet moment: what the finished game freed natively goes back to the system.
        NativeHeap.TrimSoon();
    }

    private static IEnumerator<Wait> AfterRealSeconds(float seconds, Action then)
    {
        yield return Wait.RealSeconds(seconds);
        then();
    }

    /// <summary>The match has not used its one more chance and the scene has the offer to make it.</summary>
    private static bool CanOfferOneMoreChance() =>
        MatchController.instance.Exists() && MatchController.instance.currentMatch is { oneMoreChanceUsed: false }
        && GUIManager.instance.Exists() && GUIManager.instance.oneMoreChanceGUI.Exists();

    private IEnumerator<Wait> LaunchRoutine()
    {
        World.TargetFrameRate = TargetFrameRate;
        if (SplashScreen.instance.Exists())
        {
            while (!HasToDeactivateSplashScreen())
                yield return Wait.NextFrame;
            if (SplashScreen.instance.Exists())
                yield return Wait.For(SplashScreen.instance.WaitRemainingSecondsAndDestroy());
        }

        // Only a saved game starts by itself; otherwise the main menu the scene shows waits for Play, and the
        // rating package may ask for a rating, by its own rule.
        if (DailyAtLaunch.Take(World))
            StartDaily();
        else if (TakeUpLastPlayedSlot())
            StartGame();
        else
            RatingPrompt.Of(World).RequestPrompt();
    }

    /// <summary>
    /// Whether the splash may go: no interstitial comes before this launch's first game, or it has loaded, or
    /// the splash waited its timeout for it.
    /// </summary>
    public bool HasToDeactivateSplashScreen()
    {
        if (persistentMatchesCount <= minPersistentMatchesCountToShowInterstitialOnFirstGame)
            return true;
        if (ScreenSeams.IsInterstitialLoaded(World))
            return true;
        var splash = SplashScreen.instance;
        return !splash.Exists() || splash.elapsedSecondsSinceLoadingCompleted > splash.splashScreenTimeout;
    }

    private void ReloadActiveScene()
    {
        if (World.Scenes.ActiveScene is { } scene)
            World.Scenes.Load(scene);
        else
            World.Log.Warning("No scene is active to reload.");
    }
}
