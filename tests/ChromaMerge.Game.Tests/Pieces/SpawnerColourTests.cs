/*
 * Checks when the colours of the spawner's table become available during a match. A colour carries
 * two thresholds, compared with the number of sets dealt so far: one applies while the device has
 * started few matches, the other afterwards. The tests start a headless match, on a small table or
 * the shipped one, then write spawns and persistentMatchesCount directly and read either
 * GetAllowedTetrimoColors or the dealt blocks. Starting a match deals its first set and raises the
 * match count, so a count passed to PieceKit.Started acts differently from one written later.
 */
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class SpawnerColourTests
{
    /// <summary>Ruby is open from the start; Emerald opens after 2 sets in a device's first games, after 4 later; Amber is heavy once open.</summary>
    private static SceneData Table(params ColorDefinition[] colours) =>
        HeadlessGame.ShippedData with { Spawner = HeadlessGame.ShippedData.Spawner with { Colors = colours } };

    private static readonly SceneData Staged = Table(
        new ColorDefinition(PieceKit.Ruby, 0, 0, 1),
        new ColorDefinition(PieceKit.Emerald, 2, 4, 1));

    /// <summary>
    /// Overwrites the spawner's set count and leaves it changed, so a later call has to state its
    /// own. The colours come back in table order, which the exact comparison with Staged relies on.
    /// </summary>
    private static Color[] Allowed(TetrimoSpawner spawner, int spawns)
    {
        spawner.spawns = spawns;
        return [.. spawner.GetAllowedTetrimoColors().Select(c => c.color)];
    }

    private static Color[] ColoursOf(IEnumerable<Tetrimo?> shapes) =>
        [.. shapes.SelectMany(s => s!.tetrimoPieces).Select(p => p.color).Distinct()];

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(40, 4, true)]
    public void A_colour_opens_exactly_at_the_threshold_of_the_device_stage(int startedMatches, int spawns, bool open)
    {
        using var game = PieceKit.Started(Staged);
        // Starting the match already raised this count, so it is overwritten to reach the stage
        // under test. Counts 0 and 2 use Emerald's threshold of 2; counts 3 and 40 use 4, so with
        // 3 matches it stays closed at 3 sets and is open at 4.
        game.Manager.persistentMatchesCount = startedMatches;

        var allowed = Allowed(PieceKit.Spawner, spawns);

        Assert.Equal(open ? [PieceKit.Ruby, PieceKit.Emerald] : new[] { PieceKit.Ruby }, allowed);
    }

    [Fact]
    public void A_colour_with_threshold_two_first_appears_in_the_third_set_of_a_match()
    {
        // Both thresholds are 2, so the device stage plays no part, and weight 1000 against 1
        // makes a third set without Amber very unlikely.
        var data = Table(new ColorDefinition(PieceKit.Ruby, 0, 0, 1), new ColorDefinition(PieceKit.Amber, 2, 2, 1000));
        using var game = PieceKit.Started(data);
        var spawner = PieceKit.Spawner;
        var sets = new List<Color[]> { ColoursOf(spawner.spawnedTetrimos) };

        for (var set = 2; set <= 3; set++)
        {
            spawner.Reset(spawnNewTetrimos: false);
            // Set 2 is drawn with one set counted, below Amber's threshold of 2, and set 3 with
            // two, which opens it. The draw runs before SpawnNewTetrimos adds one, so the last
            // pass ends at 3.
            spawner.spawns = set - 1;
            spawner.SpawnNewTetrimos(spawner.GenerateRandomTetrimos(TetrimoSpawner.ShapesPerSet), willBeAnimated: false);
            sets.Add(ColoursOf(spawner.spawnedTetrimos));
        }

        Assert.Equal([PieceKit.Ruby], sets[0]);
        Assert.Equal([PieceKit.Ruby], sets[1]);
        Assert.Contains(PieceKit.Amber, sets[2]);
        Assert.Equal(3, spawner.spawns);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_first_set_uses_the_lower_thresholds_in_the_first_two_matches_and_the_first_set_of_the_third(
        int startedMatches, bool earlyColourShows)
    {
        // Amber is open from the first set only while the lower thresholds apply, and outweighs Ruby when open.
        var data = Table(new ColorDefinition(PieceKit.Ruby, 0, 0, 1), new ColorDefinition(PieceKit.Amber, 0, 5, 1000));
        // The first set is dealt on the stored count, before this match is added: a stored 2 still
        // gives Amber its threshold of 0, a stored 3 gives 5 and keeps it out.
        using var game = PieceKit.Started(data, persistentMatches: startedMatches);

        var colours = ColoursOf(PieceKit.Spawner.spawnedTetrimos);

        Assert.Equal(earlyColourShows, colours.Contains(PieceKit.Amber));
        // The match now counts as started, so from the next set on the device has left its first games.
        Assert.Equal(startedMatches + 1, game.Manager.persistentMatchesCount);
        Assert.Equal(startedMatches + 1 < TetrimoSpawner.FirstGamesMatchesCount, Allowed(PieceKit.Spawner, 1).Contains(PieceKit.Amber));
    }

    [Fact]
    public void The_shipped_table_opens_three_colours_for_the_first_set_and_more_as_sets_are_offered()
    {
        using var game = PieceKit.Started();
        var spawner = PieceKit.Spawner;
        var total = spawner.tetrimoColors.Length;

        Assert.True(total >= 5);
        Assert.Equal(3, Allowed(spawner, 0).Length);
        Assert.Equal(total, Allowed(spawner, 1000).Length);
        game.Manager.persistentMatchesCount = TetrimoSpawner.FirstGamesMatchesCount;
        // ToList has to run the query here, because Allowed reads the match count when it
        // executes; a lazy query would see the 0 written on the next line.
        var later = Enumerable.Range(0, 40).Select(s => Allowed(spawner, s).Length).ToList();
        game.Manager.persistentMatchesCount = 0;
        var early = Enumerable.Range(0, 40).Select(s => Allowed(spawner, s).Length).ToList();
        Assert.All(early.Zip(later), p => Assert.True(p.First >= p.Second, "a first game never has fewer colours than a later one"));
        Assert.Contains(early.Zip(later), p => p.First > p.Second);
    }
}
