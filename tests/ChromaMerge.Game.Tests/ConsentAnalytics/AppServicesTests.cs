/*
 * Tests the start-up check of the app services, the push token and the handling of message files
 * dropped into the SDK's inbox. Launch builds the game, and Settle runs frames until the check
 * exists, awaits it and steps once more so its outcome is reported. Deliver then writes a file,
 * has the inbox scanned and steps a frame, after which the log and the popup show the result.
 * These helpers share _game, so Launch has to come before anything that uses Sdk or Log. The token
 * test instead opens several worlds in turn on one folder through LaunchOn.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The app services started at launch over the in-process SDK, and push messages dropped into its inbox.</summary>
public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// Null until Launch sets it and again after End; Sdk and Log can be used only in between.
    /// </summary>
    private HeadlessGame? _game;

    /// <summary>
    /// xunit calls this after each test, whether it passed or failed, so the world and the SDK's
    /// background work do not outlast the test.
    /// </summary>
    public void Dispose() => End();

    private static AppServicesInitializer Initializer => AppServicesInitializer.instance ?? throw new InvalidOperationException("No initializer.");

    private AppServicesSdk Sdk => AppServicesSdk.Of(_game!.World);

    private MemoryLogSink Log => _game!.Host.Log;

    /// <summary>Launches to the menu and lets the start-up check finish and report back.</summary>
    // The game is made here, outside the async part: a world made inside an async method would be current only
    // within it, not in the test that awaits it.
    private Task<HeadlessGame> Launch(Action<Engine.Headless.HeadlessWorld>? beforeLoad = null)
    {
        // beforeLoad lets a test prepare the data folder or the SDK's settings before the start-up
        // check runs.
        _game = new HeadlessGame(playAtLaunch: false, beforeLoad: beforeLoad);
        return Settle(_game);
    }

    private async Task<HeadlessGame> Settle(HeadlessGame game)
    {
        _game = game;
        // The check's task appears only after some frames, so frames are run until it does, within
        // a limit that makes a missing check fail instead of hang.
        Assert.True(_game.Host.RunUntil(() => Initializer.Check is not null, 5));
        await Initializer.Check!;
        // The finished check reports its result in a frame, so without this step the status and
        // log lines could still be missing.
        _game.Step();
        return _game;
    }

    private void End()
    {
        if (_game is null)
            return;
        // The SDK has to be looked up while the world still exists. Its work is waited for after
        // the disposal, so that no file access is left running, and GetResult rethrows an error
        // from that work.
        var sdk = _game.World.FindComponent<AppServicesSdk>(includeInactive: true);
        _game.Dispose();
        sdk?.Work.GetAwaiter().GetResult();
        _game = null;
    }

    private async Task Deliver(string fileName, string json)
    {
        File.WriteAllText(Path.Combine(Sdk.InboxFolder, fileName), json);
        // The scan covers the whole inbox, so files a test placed there earlier are handled
        // together with this one. The step afterwards brings the messages to the log and the
        // popup.
        await Sdk.ScanInboxNow();
        _game!.Step();
    }

    /// <summary>
    /// A handled message writes two such lines, first its sender and then its id, so two lines mean
    /// one message.
    /// </summary>
    private string[] PushLines() =>
        [.. Log.Entries.Where(e => e.Message.StartsWith("Push messaging: message", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public async Task Two_frames_after_start_the_check_passes_and_push_messaging_subscribes_without_logging_the_token()
    {
        var threads = new List<int>();
        var game = await Launch();
        // Taken after the await, which may resume on another thread. The frame thread is the one
        // that calls Step below, and no await lies between.
        var frameThread = Environment.CurrentManagedThreadId;

        Assert.Equal(DependencyStatus.Available, Initializer.dependencyStatus);
        Assert.True(Initializer.isAppServicesInitialized);
        Assert.True(PushMessagingController.instance!.isReady);
        string[] expected =
        [
            AppServicesInitializer.CheckLine, "dependencyStatus  Available", PushMessagingController.SubscribingLine,
            PushMessagingController.ReadyLine, PushMessagingController.TokenLine,
        ];
        // Keeps just the expected lines out of a log that may hold others. Comparing the sequences
        // then checks their order and that none occurs twice.
        Assert.Equal(expected, Log.Entries.Select(e => e.Message).Where(m => expected.Contains(m)));
        var token = File.ReadAllText(Path.Combine(Sdk.Folder, AppServicesSdk.TokenFileName));
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));

        // A listener added now hears on the frame thread, in a frame tick.
        Sdk.TokenReceived += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        game.Step();
        Assert.Equal([frameThread], threads);
    }

    [Fact]
    public async Task A_failed_check_logs_its_error_raises_nothing_and_is_not_retried()
    {
        var raised = 0;
        // A file where the SDK's folder should be: the check cannot make its folder.
        var game = await Launch(w =>
        {
            // The data folder has to exist before a file can be written into it.
            Directory.CreateDirectory(w.Services.Data.Path);
            File.WriteAllText(Path.Combine(w.Services.Data.Path, AppServicesSdk.FolderName), "in the way");
        });
        Initializer.onAppServicesInitialized += () => raised++;
        // 120 frames leave time for a second attempt, which would show as another CheckLine in the
        // log.
        game.Step(120);

        Assert.Equal(DependencyStatus.UnavailableMissing, Initializer.dependencyStatus);
        Assert.False(Initializer.isAppServicesInitialized);
        Assert.False(PushMessagingController.instance!.isReady);
        Assert.True(Log.Contains(LogLevel.Error, AppServicesInitializer.FailedLinePrefix + DependencyStatus.UnavailableMissing));
        Assert.Single(Log.Entries, e => e.Message == AppServicesInitializer.CheckLine);
        Assert.Equal(0, raised);
    }

    [Fact]
    public async Task A_message_writes_exactly_its_sender_and_id_shows_its_notification_and_leaves_the_inbox()
    {
        await Launch();

        await Deliver("1.json", """{"from": "campaign-7", "messageId": "m-42", "title": "New colours!", "body": "Two new jewels unlock tonight."}""");

        Assert.Equal(["Push messaging: message from: campaign-7", "Push messaging: message id: m-42"], PushLines());
        Assert.Equal(("New colours!", "Two new jewels unlock tonight."), (PopupHost.instance!.Current!.Title, PopupHost.instance.Current.Message));
        Assert.Empty(Directory.GetFiles(Sdk.InboxFolder));
    }

    [Fact]
    public async Task A_data_message_without_a_notification_is_only_logged()
    {
        await Launch();

        await Deliver("1.json", """{"from": "server", "messageId": "sync-1"}""");

        // The sender and the id are still logged; with no title or body there is nothing to show
        // in a popup.
        Assert.Equal(2, PushLines().Length);
        Assert.Null(PopupHost.instance!.Current);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON that is not an object, a missing id, a sender that is not
    /// a string, and escapes for half a surrogate pair. "big", the Fifo value and NotUtf8 are keys
    /// for which the test body makes the real file.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"from": "x"}""")]
    [InlineData("""{"from": 5, "messageId": "m"}""")]
    [InlineData("big")]
    [InlineData(SpecialFile.Fifo)]
    [InlineData(NotUtf8)]
    [InlineData("""{"from": "a\uD800", "messageId": "m"}""")]
    [InlineData("""{"from": "a", "messageId": "m", "title": "\uDC00"}""")]
    public async Task A_message_file_that_cannot_be_read_is_set_aside_and_the_next_one_still_arrives(string content)
    {
        await Launch();
        // The sender alone fills MaxMessageBytes, so the file exceeds the limit, yet it is
        // well-formed JSON with both fields. Its size is the only reason to refuse it.
        var bad = content == "big" ? "{\"from\": \"" + new string('a', AppServicesSdk.MaxMessageBytes) + "\", \"messageId\": \"m\"}" : content;
        if (SpecialFile.Is(content))
            SpecialFile.Make(content, Path.Combine(Sdk.InboxFolder, "1.json"));
        else if (content == NotUtf8)
            File.WriteAllBytes(Path.Combine(Sdk.InboxFolder, "1.json"), NotUtf8Bytes);
        else
            File.WriteAllText(Path.Combine(Sdk.InboxFolder, "1.json"), bad);

        // The scan started here finds the bad 1.json as well, so both files pass through the same
        // look.
        await Deliver("2.json", """{"from": "ok", "messageId": "after"}""");

        Assert.Equal(["Push messaging: message from: ok", "Push messaging: message id: after"], PushLines());
        // The good file has left the inbox, and the bad one remains under a name with the rejected
        // suffix.
        var aside = Assert.Single(Directory.GetFiles(Sdk.InboxFolder));
        Assert.EndsWith(AppServicesSdk.RejectedSuffix, aside);
        // The content must survive being set aside. Invalid UTF-8 is compared as bytes, because
        // reading it as text would replace the bad ones; a special file is not read, since opening
        // a pipe without a writer would block.
        if (content == NotUtf8)
            Assert.Equal(NotUtf8Bytes, File.ReadAllBytes(aside));
        else if (!SpecialFile.Is(content))
            Assert.Equal(bad, File.ReadAllText(aside));
        Assert.True(Log.Contains(LogLevel.Warning, "push message '1.json' set aside"));
    }

    [Fact]
    public async Task The_sender_and_id_reach_the_log_as_one_line_each()
    {
        await Launch();

        // The raw string passes \n and \r to the JSON parser as escapes, so the decoded values
        // hold real line breaks. These are dropped, not replaced: "m\r\n1" is logged as "m1".
        await Deliver("1.json", """{"from": "evil\nPush messaging: message id: forged", "messageId": "m\r\n1"}""");

        Assert.Equal(["Push messaging: message from: evilPush messaging: message id: forged", "Push messaging: message id: m1"], PushLines());
    }

    [Fact]
    public async Task The_inbox_is_looked_into_by_itself_and_a_message_wakes_a_window_at_rest()
    {
        // The short interval is set before the scene loads, so the SDK's own timer looks into the
        // inbox without a call to ScanInboxNow.
        var game = await Launch(w => AppServicesSdk.Of(w.World).inboxPollSeconds = 0.02f);
        Assert.True(game.Host.RunUntil(() => game.World.CanRest(out _), 240), "the menu never came to rest");

        File.WriteAllText(Path.Combine(Sdk.InboxFolder, "1.json"), """{"from": "a", "messageId": "b"}""");
        // The SDK's own timer finds it; nothing here steps a frame meanwhile.
        for (var i = 0; i < 500 && game.World.CanRest(out _); i++)
            await Task.Delay(20);

        // The wait above gives up after 500 pauses of 20 ms, about ten seconds. A world that can
        // no longer rest shows that the message asked for a frame, and the step below handles it.
        Assert.False(game.World.CanRest(out _), "the message asked for no frame");
        game.Step();
        Assert.Equal(2, PushLines().Length);
    }

    [Fact]
    public async Task The_token_is_made_once_per_install_and_a_damaged_one_is_set_aside_and_made_again()
    {
        // One folder stands for one install: the three launches share it, so the token file of one
        // launch is what the next one finds.
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-appservices-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = await LaunchOn(folder);
            Assert.Equal(first, await LaunchOn(folder));
            var path = Path.Combine(folder, AppServicesSdk.FolderName, AppServicesSdk.TokenFileName);
            File.WriteAllText(path, "not a token");
            var replaced = await LaunchOn(folder);

            Assert.NotEqual(first, replaced);
            Assert.Matches("^[0-9a-f]{64}$", replaced);
            // The damaged token is kept beside the new one under the rejected suffix.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(AppServicesSdk.RejectedSuffix, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A launch on <paramref name="folder"/> as far as its start-up check; the token it ends with.</summary>
    private static async Task<string> LaunchOn(string folder)
    {
        // The world is made inside this async method, which works because everything that needs it
        // as the current world runs here too. It is closed before the token is read, so launches
        // on the same folder do not overlap.
        using (var host = new Engine.Headless.HeadlessWorld(folder))
        {
            ChromaMergeGame.Install(host.World, HeadlessGame.ShippedData);
            host.World.Scenes.LoadNow(Game.Scenes.GameScene.Name);
            Assert.True(host.RunUntil(() => AppServicesInitializer.instance?.Check is not null, 5));
            await AppServicesInitializer.instance!.Check!;
            host.Step();
        }

        return File.ReadAllText(Path.Combine(folder, AppServicesSdk.FolderName, AppServicesSdk.TokenFileName));
    }

    private const string NotUtf8 = "bytes that are not UTF-8";

    /// <summary>
    /// Well-formed JSON with both fields except for two bytes: 0xC3 opens a two-byte character, and
    /// 0x28 cannot be its second byte. The encoding is therefore the only reason to refuse it.
    /// </summary>
    private static readonly byte[] NotUtf8Bytes = [.. "{\"from\": \"a"u8, 0xC3, 0x28, .. "\", \"messageId\": \"m\"}"u8];

    // A file the game may read but not move (immutable, as a read-only folder makes it for a player): each is handled
    // once and passed over, so neither one good file nor twenty bad ones hold up the rest of the inbox.
    [SkippableTheory]
    [InlineData(1, true)]
    [InlineData(AppServicesSdk.MaxMessagesPerScan, false)]
    public async Task Files_that_cannot_be_moved_are_handled_once_each_and_the_others_still_arrive(int count, bool good)
    {
        await Launch();
        // Two-digit names sort ahead of 50.json and 51.json, so the stuck files come first. In the
        // second case they are as many as one scan handles.
        var stuck = Enumerable.Range(1, count).Select(i => Path.Combine(Sdk.InboxFolder, $"{i:D2}.json")).ToList();
        foreach (var file in stuck)
            File.WriteAllText(file, good ? """{"from": "stuck", "messageId": "s"}""" : "not json");
        Skip.IfNot(Immutable(stuck, true), "chattr +i is not available here.");
        try
        {
            await Deliver("50.json", """{"from": "ok", "messageId": "1"}""");
            await Deliver("51.json", """{"from": "ok", "messageId": "2"}""");
            // A third look at the stuck files, which must add neither a message nor a warning for
            // any of them.
            await Sdk.ScanInboxNow();
            _game!.Step();

            var from = PushLines().Where(l => l.Contains("from:", StringComparison.Ordinal)).ToList();
            Assert.Equal(good ? ["Push messaging: message from: stuck", "Push messaging: message from: ok", "Push messaging: message from: ok"]
                : ["Push messaging: message from: ok", "Push messaging: message from: ok"], from);
            // One warning per stuck file over all three scans, not one per scan.
            Assert.Equal(count, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("passed over", StringComparison.Ordinal)));
        }
        finally
        {
            // The flag has to come off even when an assertion fails, or the files could not be
            // deleted with their folder.
            Immutable(stuck, false);
        }
    }

    /// <summary>
    /// Sets or clears the immutable flag on the files and returns true only if chattr exits with 0.
    /// Where the program cannot be started, Process.Start throws Win32Exception; the result is then
    /// false and the test is skipped.
    /// </summary>
    private static bool Immutable(IEnumerable<string> files, bool on)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start("chattr", [on ? "+i" : "-i", .. files]);
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // A file changed within the last second may be half written: it waits for a later look instead of being refused.
    [Fact]
    public async Task A_file_still_being_written_waits_for_a_later_look()
    {
        var game = await Launch();
        var path = Path.Combine(Sdk.InboxFolder, "1.json");
        File.WriteAllText(path, """{"from": "a", "mess""");
        // The stamp is set relative to the game's manual clock, which the file's age is measured
        // against; at 0.2 s the file still counts as being written.
        File.SetLastWriteTimeUtc(path, game.Host.Services.ManualClock!.UtcNow.AddSeconds(-0.2));

        await Sdk.ScanInboxNow();
        game.Step();
        // The unfinished file keeps its own name, so it was neither taken nor set aside.
        Assert.Equal([path], Directory.GetFiles(Sdk.InboxFolder));

        File.WriteAllText(path, """{"from": "a", "messageId": "b"}""");
        File.SetLastWriteTimeUtc(path, game.Host.Services.ManualClock!.UtcNow.AddSeconds(-0.2));
        // The file's age grows from 0.2 s to 1.7 s, beyond the second it has to lie unchanged.
        game.Host.Services.ManualClock!.Advance(1.5);
        await Sdk.ScanInboxNow();
        game.Step();

        Assert.Equal(["Push messaging: message from: a", "Push messaging: message id: b"], PushLines());
        Assert.Empty(Directory.GetFiles(Sdk.InboxFolder));
    }

    // Thousands of messages must not mean thousands of boxes to dismiss: one per look, saying how many more came.
    [Fact]
    public async Task A_look_with_many_messages_opens_one_box_that_counts_the_rest()
    {
        await Launch();
        for (var i = 0; i < 30; i++)
            File.WriteAllText(Path.Combine(Sdk.InboxFolder, $"{i:D2}.json"), $$"""{"from": "f", "messageId": "{{i}}", "title": "News {{i}}", "body": "Body {{i}}"}""");

        await Sdk.ScanInboxNow();
        _game!.Step();

        Assert.Equal("News 0", PopupHost.instance!.Current?.Title);
        // The box counts everything that came, 30 - 1 = 29 more, while the log below holds two
        // lines for just the messages that one look handles.
        Assert.Contains("and 29 more messages", PopupHost.instance.Current!.Message);
        Assert.Equal(0, PopupHost.instance.WaitingCount);
        Assert.Equal(AppServicesSdk.MaxMessagesPerScan * 2, PushLines().Length);
    }

    // A name or a server's answer is the outside's text: it must not start lines of its own in the log or reach the terminal's escapes.
    [Fact]
    public async Task A_refused_file_name_reaches_the_log_without_control_characters()
    {
        await Launch();
        File.WriteAllText(Path.Combine(Sdk.InboxFolder, "1\n[Error] forged \u001b[31mred.json"), "not json");

        await Deliver("2.json", """{"from": "ok", "messageId": "after"}""");

        var line = Assert.Single(Log.Entries, e => e.Message.Contains("forged", StringComparison.Ordinal));
        Assert.DoesNotContain(line.Message, c => char.IsControl(c));
        // The line break and the escape character are removed and the printable rest stays, so the
        // "[31m" after the escape is still there as plain text.
        Assert.Contains("1[Error] forged [31mred.json", line.Message);
    }
}
