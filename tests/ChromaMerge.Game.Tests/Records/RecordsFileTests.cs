/*
 * Checks that records of finished games survive on disk and are summed up correctly. The damage
 * tests write a broken file before launch, let the game read it, play one more game and then read
 * the file again from outside the game. Other tests add records directly to see how launches,
 * repeated matches and the score summary treat them. Damage both makes the file and returns the
 * games that must be saved from it, so the two stay in step.
 */
using System.Text;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Tests.Daily;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Records;

public sealed class RecordsFileTests
{
    private static readonly DateTime Monday = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Two normal games, with day 0, around one daily game, all different, so a lost or swapped
    /// line shows up in the comparisons.
    /// </summary>
    private static readonly GameRecord[] Good =
    [
        new(0, 120, 14, 9, 300, Monday),
        new(20270104, 75, 8, 6, 210, Monday.AddMinutes(10)),
        new(0, 310, 30, 12, 640, Monday.AddHours(1)),
    ];

    /// <summary>
    /// These names are also the keys of the switches in Damage: a name added here without a case
    /// there throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Damages =>
    [
        "cut in the last line",
        "garbage line between good ones",
        "binary bytes between good ones",
        "a line far too long between good ones",
        "a line with a negative score",
        "a line that is valid JSON of another shape",
        "huge: good lines, then megabytes without a newline",
        SpecialFile.Fifo,
        SpecialFile.EndlessDevice,
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_records_file_keeps_every_good_line_sets_the_file_aside_and_the_next_game_is_added(string damage)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, RecordsFile.FileName);
        // Has to come before the launch, which reads whatever lies at the path.
        var expected = Damage(damage, path);

        using (var game = DailyChallengeTests.Launch(folder.Path, Monday))
        {
            var records = PlayRecords.Of(game.World);
            Assert.Equal(expected, records.Games);
            Assert.True(game.Host.Log.Contains("records file"));
            game.Manager.StartNormalGame();
            DailyChallengeTests.PlayToGameOver(game);
            // Records may be written in the background, so this waits up to ten seconds for them
            // to reach the disk before the file is read below.
            game.Host.Services.Writer?.Flush(TimeSpan.FromSeconds(10));
        }

        var aside = Path.Combine(folder.Path, "records.refused.jsonl");
        // LinkTarget also accepts an entry that is a symbolic link, whatever File.Exists says
        // about its target.
        Assert.True(File.Exists(aside) || new FileInfo(aside).LinkTarget is not null, "the damaged file was not set aside");
        var after = RecordsFile.Read(path);
        Assert.False(after.IsDamaged);
        // The saved games plus the one just played: 4 after a bad line in the middle, 3 after a
        // cut last line, 1 where nothing could be read.
        Assert.Equal(expected.Count + 1, after.Games.Count);
        Assert.Equal(expected, after.Games.Take(expected.Count));
    }

    [Fact]
    public void Records_written_by_one_launch_are_read_whole_by_the_next_and_nothing_is_set_aside()
    {
        using var folder = new TempFolder();
        using (var game = DailyChallengeTests.Launch(folder.Path, Monday))
        {
            foreach (var record in Good)
                PlayRecords.Of(game.World).Add(record);
        }

        // The first game is disposed by now, so these records can come only from the folder.
        using (var game = DailyChallengeTests.Launch(folder.Path, Monday))
            Assert.Equal(Good, PlayRecords.Of(game.World).Games);
        // A file set aside would also match the pattern and make two.
        Assert.Single(Directory.GetFiles(folder.Path, "records*"));
    }

    /// <summary>
    /// The match number decides: the third record carries 11 again, so it replaces the first in its
    /// slot with score 500 instead of being added after match 12.
    /// </summary>
    [Fact]
    public void A_match_taken_on_by_the_continue_offer_keeps_one_record_in_its_place_with_its_final_score()
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        var records = PlayRecords.Of(game.World);
        records.Add(Good[0] with { Match = 11 });
        records.Add(Good[1] with { Match = 12 });
        records.Add(Good[0] with { Match = 11, Score = 500, Seconds = 900 });

        Assert.Equal([(11, 500), (12, 75)], records.Games.Select(g => (g.Match, g.Score)));
    }

    [Fact]
    public void A_normal_game_declined_at_its_continue_offer_is_recorded_once_with_its_match()
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        game.Manager.StartNormalGame();
        DailyChallengeTests.PlayToGameOver(game);

        // Fails on two records as well as on none, so recording both at the offer and at its
        // refusal would show.
        var recorded = Assert.Single(PlayRecords.Of(game.World).Games);
        Assert.Equal((0, SaveKit.Score.score, game.Controller.currentMatch!.id), (recorded.Day, recorded.Score, recorded.Match));
        Assert.True(recorded.Merges > 0 && recorded.LargestMerge >= 4, $"{recorded.Merges} merges, the largest of {recorded.LargestMerge}");
    }

    /// <summary>
    /// With an even count the median is the mean of the middle two: 0, 4, 6, 10 gives 5. In the
    /// last case 103 / 4 is 25.75 while the median stays 1, which tells the two figures apart.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 0, 0.0, 0.0)]
    [InlineData(new[] { 7 }, 1, 7, 7.0, 7.0)]
    [InlineData(new[] { 3, 9, 6 }, 3, 9, 6.0, 6.0)]
    [InlineData(new[] { 10, 0, 4, 6 }, 4, 10, 5.0, 5.0)]
    [InlineData(new[] { 1, 1, 1, 100 }, 4, 100, 25.75, 1.0)]
    public void The_summary_counts_best_average_and_median_of_the_scores(int[] scores, int games, int best, double average, double median)
    {
        // The other fields grow with the index so that the totals can be worked out: for three
        // games the largest merge is 2 * 2 = 4 and the time is 60 + 120 + 180 = 360 seconds.
        var summary = RecordsSummary.Of(scores.Select((s, i) => new GameRecord(0, s, i, i * 2, 60 * (i + 1), Monday)));
        Assert.Equal((games, best), (summary.Games, summary.Best));
        Assert.Equal(average, summary.Average, 6);
        Assert.Equal(median, summary.Median, 6);
        Assert.Equal(scores.Length == 0 ? 0 : 2 * (scores.Length - 1), summary.LargestMerge);
        Assert.Equal(scores.Sum(s => 0) + Enumerable.Range(1, scores.Length).Sum(i => 60L * i), summary.SecondsPlayed);
        var (counts, width) = summary.Histogram(10);
        // Each score must fall into one bar, the highest included, and the bar width stays at
        // least 1 even with no scores.
        Assert.Equal(scores.Length, counts.Sum());
        Assert.True(width >= 1);
    }

    [Fact]
    public void The_chart_takes_the_last_fifty_scores_in_order()
    {
        var summary = RecordsSummary.Of(Enumerable.Range(0, 80).Select(i => new GameRecord(0, i, 0, 0, 0, Monday)));
        // Scores 0 to 79 leave 30 to 79, oldest first.
        Assert.Equal(Enumerable.Range(30, 50), summary.LastScores);
    }

    private static List<GameRecord> Damage(string damage, string path)
    {
        // Each formatted line brings its own newline, which is why the lines are joined below
        // without one.
        var lines = Good.Select(RecordsFile.FormatLine).ToArray();
        switch (damage)
        {
            case SpecialFile.Fifo or SpecialFile.EndlessDevice:
                SpecialFile.Make(damage, path);
                return [];
            case "cut in the last line":
                // Twenty characters of the third line and no newline, as after a write that
                // stopped midway; that game is lost and the two before it are kept.
                File.WriteAllText(path, lines[0] + lines[1] + lines[2][..20]);
                return [Good[0], Good[1]];
            case "huge: good lines, then megabytes without a newline":
                using (var file = File.Create(path))
                {
                    file.Write(Encoding.UTF8.GetBytes(lines[0] + lines[1]));
                    // Zero bytes without a newline, longer than the reader's limit, so the end of
                    // the file cannot be reached within it.
                    file.Write(new byte[RecordsFile.MaxReadBytes + 4096]);
                }

                return [Good[0], Good[1]];
        }

        // Each value is one complete line with its newline, so the good line after it starts
        // cleanly. The negative score relies on the exact text FormatLine writes for 120: if that
        // changed, Replace would leave a valid line.
        var bad = damage switch
        {
            "garbage line between good ones" => "}{ not a game at all\n",
            "binary bytes between good ones" => "\u0001\u00ff\ufffd\u0000\n",
            "a line far too long between good ones" => "{\"day\":0,\"score\":1,\"pad\":\"" + new string('x', 5000) + "\"}\n",
            "a line with a negative score" => lines[0].Replace("\"score\":120", "\"score\":-5", StringComparison.Ordinal),
            "a line that is valid JSON of another shape" => "[1,2,3]\n",
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
        };
        File.WriteAllText(path, lines[0] + bad + lines[1] + lines[2]);
        return [.. Good];
    }
}
