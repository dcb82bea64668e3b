/*
 * Simulates successive launches of the game against one data folder, with a clock set by hand, to
 * check when the rating prompt appears and what its answers store. Launch ends the previous world,
 * opens a new one on the same folder, lets the test seed preferences, and then loads the scene.
 * Preferences thus carry the launch count, first date and answers from one launch to the next.
 * PromptShown looks at the popup of the current launch, and Dispose ends the last world before it
 * deletes the folder.
 */
using System.Globalization;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Sharing;

/// <summary>The rating package's own prompt at a launch without a resume, by its rule and its stored answers.</summary>
public sealed class RatingPromptTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each gets its own folder and no
    /// launch count leaks between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "chromamerge-rating-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessWorld> _launches = [];

    public void Dispose()
    {
        // The launches end first, as their start-up work may still be writing into the folder
        // about to be deleted.
        EndLaunches();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static PopupHost Popups => PopupHost.instance ?? throw new InvalidOperationException("No popup host.");

    /// <summary>
    /// Compares the title, so it is false both with no popup and with some other dialog on screen.
    /// </summary>
    private static bool PromptShown => Popups.Current?.Title == "Enjoying Chroma Merge?";

    private static DateTime Start { get; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>One launch of the game on the shared data folder at <paramref name="now"/>, up to its menu.</summary>
    private HeadlessWorld Launch(DateTime now, Action<HeadlessWorld>? before = null)
    {
        EndLaunches();
        var launch = new HeadlessWorld(_folder);
        _launches.Add(launch);
        // The clock and the seeded preferences must be in place before the scene loads, because
        // the prompt's rule is evaluated during the launch.
        launch.Clock.UtcNow = now;
        before?.Invoke(launch);
        ChromaMergeGame.Install(launch.World, HeadlessGame.ShippedData);
        launch.World.Scenes.LoadNow(GameScene.Name);
        launch.Step(3);
        return launch;
    }

    // The app services' start-up work writes into the data folder off the frame thread: it ends before the next launch.
    private void EndLaunches()
    {
        foreach (var launch in _launches)
        {
            // The component is looked up while the world still exists, and its work is awaited
            // after the world is disposed. It is null if a launch stopped before installing the
            // services.
            var sdk = launch.World.FindComponent<AppServicesSdk>(includeInactive: true);
            launch.Dispose();
            sdk?.Work.GetAwaiter().GetResult();
        }

        _launches.Clear();
    }

    /// <summary>
    /// The round-trip format keeps the full precision and the UTC marker, so a stored date can be
    /// compared as text.
    /// </summary>
    private static string Date(DateTime utc) => utc.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Three launches and two days are both needed: launch 3 at day 1.9 and launch 2 at day 10 stay
    /// quiet, while launch 3 at day 2.0 prompts. A reminder half a day ahead holds the prompt back,
    /// and one already 0.1 day past does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, null, 0, 0, false)]
    [InlineData(3, 1.9, null, 0, 0, false)]
    [InlineData(2, 10.0, null, 0, 0, false)]
    [InlineData(3, 2.0, null, 0, 0, true)]
    [InlineData(40, 90.0, null, 0, 0, true)]
    [InlineData(9, 9.0, 0.5, 0, 0, false)]
    [InlineData(9, 9.0, -0.1, 0, 0, true)]
    [InlineData(9, 9.0, null, 1, 0, false)]
    [InlineData(9, 9.0, null, 0, 1, false)]
    public void The_prompt_shows_only_after_enough_launches_and_days_and_never_once_rated_declined_or_put_off(
        int launch, double days, double? remindInDays, int rated, int declined, bool shows)
    {
        var now = Start.AddDays(days);
        var game = Launch(now, w =>
        {
            var prefs = w.Services.Preferences;
            // The launch adds one to the stored count itself, so a row for launch 3 stores 2.
            prefs.SetInt(RatingPrompt.LaunchCountKey, launch - 1);
            prefs.SetString(RatingPrompt.FirstLaunchKey, Date(Start));
            // A null leaves the key unset, which stands for a player who has not put the prompt
            // off.
            if (remindInDays is { } remind)
                prefs.SetString(RatingPrompt.RemindAfterKey, Date(now.AddDays(remind)));
            prefs.SetInt(RatingPrompt.RatedKey, rated);
            prefs.SetInt(RatingPrompt.DeclinedKey, declined);
        });

        Assert.Equal(launch, RatingPrompt.Of(game.World).LaunchCount);
        Assert.Equal(shows, PromptShown);
    }

    [Fact]
    public void Launches_are_counted_from_the_first_one_whose_date_is_kept()
    {
        for (var i = 0; i < 3; i++)
        {
            var game = Launch(Start.AddDays(i));
            Assert.Equal(i + 1, RatingPrompt.Of(game.World).LaunchCount);
            Assert.Equal(Date(Start), game.Services.Preferences.GetString(RatingPrompt.FirstLaunchKey));
            // The launches fall on days 0, 1 and 2, so the third is the first to reach both three
            // launches and two days.
            Assert.Equal(i == 2, PromptShown);
        }
    }

    [Fact]
    public void A_launch_that_resumes_a_game_does_not_prompt_and_neither_does_the_reload_after_a_failed_resume()
    {
        // The count becomes 11 and thirty days have passed, so the rule is met and the resume is
        // what keeps the prompt away.
        var game = Launch(Start.AddDays(30), w =>
        {
            w.Services.Preferences.SetInt(RatingPrompt.LaunchCountKey, 10);
            w.Services.Preferences.SetString(RatingPrompt.FirstLaunchKey, Date(Start));
            // No save file: the resume fails and the scene is loaded again, at the menu.
            w.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);
        });
        game.Step(5);

        // Proves that the resume was really tried and failed; otherwise the missing prompt below
        // would say nothing about the reload.
        Assert.True(game.Log.Contains(VeltraGameManager.StartFailedLine));
        Assert.False(PromptShown);
        Assert.False(RatingPrompt.Of(game.World).ShownThisLaunch);
    }

    [Theory]
    [InlineData(RatingPrompt.RateTitle)]
    [InlineData(RatingPrompt.LaterTitle)]
    [InlineData(RatingPrompt.DeclineTitle)]
    [InlineData("<dismiss>")]
    public void An_answer_is_kept_and_the_prompt_never_shows_twice_in_one_launch(string answer)
    {
        var day = Start.AddDays(5);
        // The fifth launch has no first date stored, so its own day becomes the first one and zero
        // days have passed. Three days later the rule is met.
        var game = Launch(day, w => w.Services.Preferences.SetInt(RatingPrompt.LaunchCountKey, 4));
        Assert.False(PromptShown);
        game = Launch(day.AddDays(3));
        Assert.True(PromptShown);

        if (answer == "<dismiss>")
        {
            game.PressKey(Engine.Input.Key.Escape);
            game.Step();
        }
        else
        {
            var index = Popups.Current!.Actions.ToList().FindIndex(a => a.Title == answer);
            var button = ScreensKit.ButtonOn(Popups.ShownDialog!, PopupHost.ActionNamePrefix + index);
            var at = button.GetComponent<Engine.UI.RectTransform>()!.GetScreenPosition();
            // Press and release fall in separate frames so that the button sees a complete click.
            game.Press(at);
            game.Step();
            game.Release(at);
            game.Step();
        }

        game.Step(2);
        Assert.Null(Popups.Current);
        // Asking directly is refused as well, whatever the answer was.
        Assert.False(RatingPrompt.Of(game.World).RequestPrompt());
        var prefs = game.Services.Preferences;
        Assert.Equal(answer == RatingPrompt.RateTitle ? 1 : 0, prefs.GetInt(RatingPrompt.RatedKey));
        Assert.Equal(answer == RatingPrompt.DeclineTitle ? 1 : 0, prefs.GetInt(RatingPrompt.DeclinedKey));
        Assert.Equal(answer == RatingPrompt.RateTitle, game.Log.Contains("Open URL: " + HeadlessGame.ShippedData.Rating.AndroidAppStoreUrl));

        // Put off answers come back after the reminder's days, and not before.
        var putOff = answer is RatingPrompt.LaterTitle or "<dismiss>";
        // The answer was given on day + 3. Two days later the prompt must still be quiet; three
        // days and a minute later it returns, but just for the answers that put it off. The minute
        // keeps the launch clear of the exact boundary.
        Launch(day.AddDays(3 + 2));
        Assert.False(PromptShown);
        Launch(day.AddDays(3 + 3).AddMinutes(1));
        Assert.Equal(putOff, PromptShown);
    }

    [Fact]
    public void A_stored_date_that_does_not_read_as_one_is_started_again_rather_than_trusted()
    {
        // With 50 launches stored, the count alone would allow the prompt, so the unreadable date
        // decides. The launch's own time replaces it, and the waiting days start over.
        var game = Launch(Start, w =>
        {
            w.Services.Preferences.SetInt(RatingPrompt.LaunchCountKey, 50);
            w.Services.Preferences.SetString(RatingPrompt.FirstLaunchKey, "yesterday");
        });

        Assert.False(PromptShown);
        Assert.Equal(Date(Start), game.Services.Preferences.GetString(RatingPrompt.FirstLaunchKey));
    }
}
