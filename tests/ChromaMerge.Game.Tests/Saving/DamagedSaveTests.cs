/*
 * Feeds the game save files that are broken in many ways and checks that each is refused without
 * harm to the next game. Damaged turns a damage name into bytes, mostly by editing the JSON of one
 * real save that is made once and shared, while SpecialFile makes the cases that are no regular
 * file. The launch tests set the resume flag, step the game to the main menu and look at what
 * became of the file, including when older refused copies already lie in the folder. The reading
 * tests call the save reader directly and check what its exception message names and what it
 * leaves out.
 */
using System.Text;
using System.Text.Json.Nodes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class DamagedSaveTests
{
    /// <summary>A real save of a played game, made once; every damage starts from it.</summary>
    private static readonly Lazy<string> Good = new(() =>
    {
        // The game and its folder last only as long as this function; just the text is kept, so no
        // test can alter the save another one starts from.
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        GameSerializer.SaveCurrentStateToFile();
        // The damages rely on the shape of this text: it starts with an opening brace and ends
        // with a closing one, as they cut these off with [1..] and [..^1], and it has no spaces
        // between keys and values, or the text replacements would find nothing and leave the save
        // undamaged.
        return File.ReadAllText(game.SavePath);
    });

    /// <summary>
    /// How the number 424242.5 appears once written as JSON; it must stay in step with the value
    /// Literal puts in. For "1e400" in a colour, "r" first becomes 424242.5 and the text
    /// replacement then turns that into 1e400. The replacement hits every occurrence, so no other
    /// value in the save may contain this text.
    /// </summary>
    private const string Marker = "424242.5";

    private static string Edit(Action<JsonNode> change)
    {
        // Parsed anew for each call, so a change touches only this tree and never the shared text.
        var root = JsonNode.Parse(Good.Value)!;
        change(root);
        return root.ToJsonString();
    }

    /// <summary>A number put in by <paramref name="place"/> and then replaced by raw text no JSON writer would produce.</summary>
    private static string Literal(Action<JsonNode, JsonNode> place, string literal) =>
        Edit(root => place(root, JsonValue.Create(424242.5)!)).Replace(Marker, literal, StringComparison.Ordinal);

    /// <summary>
    /// Throws when no cell is filled, so the played game must leave at least one block on the
    /// board. The cell also has its placedTetrimoPiece record, which several damages reach into.
    /// </summary>
    private static JsonNode FirstFilledCell(JsonNode root) =>
        root["gridData"]!["gridPiecesData"]!.AsArray().First(c => c!["isFilled"]!.GetValue<bool>())!;

    private static JsonNode Scale(JsonNode root) => root["gridData"]!["gridConfiguration"]!["gridPieceScale"]!;

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The bytes of each damaged save; null means no file at all.</summary>
    private static byte[]? Damaged(string damage) => damage switch
    {
        "no file" => null,
        "a board of another width" => Utf8(Edit(r => r["gridData"]!["gridConfiguration"]!["columns"] = 7)),
        "a board of another height" => Utf8(Edit(r => r["gridData"]!["gridConfiguration"]!["rows"] = 9)),
        "empty" => [],
        "only whitespace" => Utf8(" \n\t "),
        "truncated in the middle" => Utf8(Good.Value[..(Good.Value.Length / 2)]),
        "last byte cut off" => Utf8(Good.Value[..^1]),
        "JSON null" => Utf8("null"),
        "a list" => Utf8("[]"),
        "a number" => Utf8("42"),
        "score as text" => Utf8(Edit(r => r["scoreHandlerData"]!["score"] = "37")),
        "isFilled as a number" => Utf8(Edit(r => FirstFilledCell(r)["isFilled"] = 1)),
        "cells as an object" => Utf8(Edit(r => r["gridData"]!["gridPiecesData"] = new JsonObject())),
        "board record null" => Utf8(Edit(r => r["gridData"] = null)),
        "cell record null" => Utf8(Edit(r => r["gridData"]!["gridPiecesData"]![5] = null)),
        "id with a fraction" => Utf8(Literal((r, v) => r["matchControllerData"]!["currentMatch"]!["id"] = v, "1.5")),
        "score past int" => Utf8(Literal((r, v) => r["scoreHandlerData"]!["score"] = v, "1e10")),
        "NaN literal" => Utf8(Literal((r, v) => Scale(r)["x"] = v, "NaN")),
        "NaN as text" => Utf8(Edit(r => Scale(r)["x"] = "NaN")),
        "1e400 in a colour" => Utf8(Literal((r, v) => FirstFilledCell(r)["placedTetrimoPiece"]!["color"]!["r"] = v, "1e400")),
        "-1e400 in a position" => Utf8(Literal((r, v) => FirstFilledCell(r)["placedTetrimoPiece"]!["localPosition"]!["y"] = v, "-1e400")),
        "Infinity literal" => Utf8(Literal((r, v) => Scale(r)["y"] = v, "Infinity")),
        "colour channel above one" => Utf8(Edit(r => FirstFilledCell(r)["placedTetrimoPiece"]!["color"]!["g"] = 2)),
        "block of no size" => Utf8(Edit(r => FirstFilledCell(r)["placedTetrimoPiece"]!["localScale"] = new JsonObject())),
        "filled cell without its block" => Utf8(Edit(r => FirstFilledCell(r).AsObject().Remove("placedTetrimoPiece"))),
        "block far off the board" => Utf8(Edit(r => FirstFilledCell(r)["placedTetrimoPiece"]!["localPosition"]!["x"] = 1e9)),
        "too few cells" => Utf8(Edit(r => r["gridData"]!["gridPiecesData"]!.AsArray().RemoveAt(63))),
        "no cells" => Utf8(Edit(r => r["gridData"]!["gridPiecesData"] = new JsonArray())),
        "different cell scale" => Utf8(Edit(r => Scale(r)["x"] = Scale(r)["x"]!.GetValue<double>() * 2)),
        "too few spawn points" => Utf8(Edit(r => r["tetrimoSpawnerData"]!["tetrimoSpawnPoints"]!.AsArray().RemoveAt(2))),
        "absurdly many spawn points" => Utf8(Edit(r =>
        {
            // The list is padded with copies of its second entry, so each added point is well
            // formed and only the count is wrong. DeepClone is needed because a JsonNode that
            // already has a parent cannot be added a second time.
            var points = r["tetrimoSpawnerData"]!["tetrimoSpawnPoints"]!.AsArray();
            while (points.Count < 40)
                points.Add(points[1]!.DeepClone());
        })),
        "filled spawn point without blocks" => Utf8(Edit(r => r["tetrimoSpawnerData"]!["tetrimoSpawnPoints"]![0]!["assiendTetrimo"]!["tetrimoPieces"] = new JsonArray())),
        "negative spawns" => Utf8(Edit(r => r["tetrimoSpawnerData"]!["spawns"] = -1)),
        "negative score" => Utf8(Edit(r => r["scoreHandlerData"]!["score"] = -5)),
        "ninety-nine bombs" => Utf8(Edit(r => r["matchControllerData"]!["currentMatch"]!["bombsCount"] = 99)),
        "negative seconds" => Utf8(Edit(r => r["matchControllerData"]!["currentMatch"]!["elapsedSecondsSinceStart"] = -60)),
        "deep nesting" => Utf8("{\"deep\":" + new string('[', 300) + new string(']', 300) + "," + Good.Value[1..]),
        "byte-order mark" => [0xEF, 0xBB, 0xBF, .. Utf8(Good.Value)],
        "duplicate top-level key" => Utf8("{\"scoreHandlerData\":{\"score\":999}," + Good.Value[1..]),
        "duplicate vector key" => Utf8(Good.Value.Replace("\"gridPieceScale\":{\"x\":", "\"gridPieceScale\":{\"x\":5,\"x\":", StringComparison.Ordinal)),
        "huge file" => Utf8("{\"padding\":\"" + new string('a', 3 * 1024 * 1024) + "\"," + Good.Value[1..]),
        "trailing garbage" => Utf8(Good.Value + "}"),
        "two documents" => Utf8(Good.Value + Good.Value),
        "a comment" => Utf8("/* edited */" + Good.Value),
        "trailing comma" => Utf8(Good.Value[..^1] + ",}"),
        "bytes that are not UTF-8" => [.. Utf8("{\"note\":\""), 0xC3, 0x28, .. Utf8("\"," + Good.Value[1..])],
        "lone surrogate in the label" => Utf8(Good.Value.Replace("\"name\":\"", "\"name\":\"\\uD800", StringComparison.Ordinal)),
        SpecialFile.Fifo or SpecialFile.EndlessDevice => null,
        _ => throw new ArgumentException($"Unknown damage '{damage}'.", nameof(damage)),
    };

    /// <summary>
    /// Each name must match an arm of Damaged exactly, as an unknown one throws there. A new damage
    /// needs both its arm and its row here.
    /// </summary>
    [Theory]
    [InlineData("no file")]
    [InlineData("a board of another width")]
    [InlineData("a board of another height")]
    [InlineData("empty")]
    [InlineData("only whitespace")]
    [InlineData("truncated in the middle")]
    [InlineData("last byte cut off")]
    [InlineData("JSON null")]
    [InlineData("a list")]
    [InlineData("a number")]
    [InlineData("score as text")]
    [InlineData("isFilled as a number")]
    [InlineData("cells as an object")]
    [InlineData("board record null")]
    [InlineData("cell record null")]
    [InlineData("id with a fraction")]
    [InlineData("score past int")]
    [InlineData("NaN literal")]
    [InlineData("NaN as text")]
    [InlineData("1e400 in a colour")]
    [InlineData("-1e400 in a position")]
    [InlineData("Infinity literal")]
    [InlineData("colour channel above one")]
    [InlineData("block of no size")]
    [InlineData("filled cell without its block")]
    [InlineData("block far off the board")]
    [InlineData("too few cells")]
    [InlineData("no cells")]
    [InlineData("different cell scale")]
    [InlineData("too few spawn points")]
    [InlineData("absurdly many spawn points")]
    [InlineData("filled spawn point without blocks")]
    [InlineData("negative spawns")]
    [InlineData("negative score")]
    [InlineData("ninety-nine bombs")]
    [InlineData("negative seconds")]
    [InlineData("deep nesting")]
    [InlineData("byte-order mark")]
    [InlineData("duplicate top-level key")]
    [InlineData("duplicate vector key")]
    [InlineData("huge file")]
    [InlineData("trailing garbage")]
    [InlineData("two documents")]
    [InlineData("a comment")]
    [InlineData("trailing comma")]
    [InlineData("bytes that are not UTF-8")]
    [InlineData("lone surrogate in the label")]
    [InlineData(SpecialFile.Fifo)]
    [InlineData(SpecialFile.EndlessDevice)]
    public void A_damaged_save_ends_at_the_main_menu_with_the_error_line_and_the_flag_cleared_and_is_set_aside_as_it_was(string damage)
    {
        // Null both for "no file" and for the special files, so the checks below ask
        // SpecialFile.Is first and only then look at the bytes.
        var bytes = Damaged(damage);
        using var folder = new TempFolder();
        var savePath = GameSerializer.SavePathIn(new Engine.Storage.DataFolder(folder.Path));
        var asidePath = Path.Combine(folder.Path, "gamedata.refused.json");
        if (SpecialFile.Is(damage))
            SpecialFile.Make(damage, savePath);
        else if (bytes is not null)
            File.WriteAllBytes(savePath, bytes);

        // An exception reaching the frame loop fails the test: the headless world rethrows it.
        using var game = new FolderGame(folder.Path, host => host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1));
        // The flag set above makes the start try to resume; these frames let that attempt fail and
        // the menu come up.
        game.Host.Step(3);

        // The log line is checked besides the menu because a launch that never tried to resume
        // would also end at the menu.
        Assert.True(game.Host.Log.Contains(LogLevel.Error, VeltraGameManager.StartFailedLine), damage);
        // Refused by the reader as a damaged save, not by some later fault deep in the restore.
        Assert.Contains(game.Host.Log.Entries, e => e.Message.Contains(nameof(SavedGameException), StringComparison.Ordinal));
        // The default of -1 tells a flag written as 0 from a key that is missing altogether.
        Assert.Equal(0, game.Preferences.GetInt(VeltraGameManager.HasToResumeGameStateKey, -1));
        Assert.Equal(VeltraGameManager.GameState.menu, SaveKit.Manager.gameState);
        Assert.True(MainMenuGUI.instance.Exists() && MainMenuGUI.instance.Object.ActiveInHierarchy);
        // No cell may stay filled from a restore that stopped halfway.
        Assert.True(SaveKit.Grid.IsClear());
        // The refused file is moved aside as it was, before anything could write the save again.
        if (SpecialFile.Is(damage))
            Assert.Throws<Engine.Storage.NotARegularFileException>(() => Engine.Storage.RegularFile.ReadAllBytes(asidePath, 16));
        else if (bytes is not null)
            Assert.Equal(bytes, File.ReadAllBytes(asidePath));
        else
            Assert.False(File.Exists(asidePath));
        // LinkTarget is asked as well because it reports a link left at the path whether or not
        // the link's target exists.
        Assert.False(File.Exists(savePath) || new FileInfo(savePath).LinkTarget is not null);
        // With no file there was nothing to set aside, so the player's notice is expected only in
        // the other cases.
        if (bytes is not null || SpecialFile.Is(damage))
            Assert.True(game.Host.Services.Notices.WasPosted(GameSerializer.SetAsideNoticeKind), damage);

        // The next game is a fresh one, its save holds nothing of the damaged file, and the refused copy stays.
        MainMenuGUI.instance!.OnPlayButtonClick();
        // Gives the new game time to start and offer its first set, which is why the save read
        // below has a spawn count of 1 and not 0.
        game.Host.Step(30);
        GameSerializer.SaveCurrentStateToFile();
        var next = GameSerializer.ReadSaveFile(savePath);
        // Both values also differ from what the damages plant, such as a score of 999 or -5 and a
        // spawn count of -1.
        Assert.Equal((0, 1), (next.scoreHandlerData.score, next.tetrimoSpawnerData.spawns));
        Assert.DoesNotContain(next.gridData.gridPiecesData, c => c.isFilled);
        Assert.NotEqual(1_700_000_123, next.matchControllerData.currentMatch.id);
        if (bytes is not null)
            Assert.Equal(bytes, File.ReadAllBytes(asidePath));
    }

    [Fact]
    public void A_second_refused_save_is_set_aside_beside_the_first_without_overwriting_it()
    {
        // The plain name is taken beforehand, so the refused save has to go to the next one, which
        // ends in -2; there is no -1.
        using var folder = new TempFolder();
        var savePath = GameSerializer.SavePathIn(new Engine.Storage.DataFolder(folder.Path));
        var first = Path.Combine(folder.Path, "gamedata.refused.json");
        File.WriteAllText(first, "earlier");
        File.WriteAllBytes(savePath, Damaged("truncated in the middle")!);

        using var game = new FolderGame(folder.Path, host => host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1));
        game.Host.Step(3);

        Assert.Equal("earlier", File.ReadAllText(first));
        // Damaged builds the same bytes on a second call, since the good save behind it is made
        // only once.
        Assert.Equal(Damaged("truncated in the middle"), File.ReadAllBytes(Path.Combine(folder.Path, "gamedata.refused-2.json")));
        Assert.False(File.Exists(savePath));
    }

    // With every refused name taken, the newest damaged save still goes aside (into the last name), before a save could
    // write over it; the first copies stay as they were.
    [Fact]
    public void With_every_refused_name_taken_the_newest_refused_save_replaces_the_last_copy_and_never_the_first()
    {
        using var folder = new TempFolder();
        var savePath = GameSerializer.SavePathIn(new Engine.Storage.DataFolder(folder.Path));
        // Fills all the names, the first without a number and the others from -2 up to MaxCopies.
        // Each file holds its own number, so a copy that was moved or overwritten shows up in the
        // checks at the end.
        for (var i = 1; i <= Engine.Storage.SetAsideFile.MaxCopies; i++)
            File.WriteAllText(Path.Combine(folder.Path, i == 1 ? "gamedata.refused.json" : $"gamedata.refused-{i}.json"), $"earlier {i}");
        var damaged = Damaged("truncated in the middle")!;
        File.WriteAllBytes(savePath, damaged);

        using (var game = new FolderGame(folder.Path, host => host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1)))
        {
            game.Host.Step(3);
            // The path has to be free before the new game saves, or that save would destroy the
            // only copy of the damaged file.
            Assert.False(File.Exists(savePath));
            MainMenuGUI.instance!.OnPlayButtonClick();
            game.Host.Step(30);
            GameSerializer.SaveCurrentStateToFile();
        }

        Assert.Equal("earlier 1", File.ReadAllText(Path.Combine(folder.Path, "gamedata.refused.json")));
        // Also needs MaxCopies to be above 99: with a limit of 99 this would be the last name and
        // hold the damaged save, and with a lower one the file would not exist.
        Assert.Equal("earlier 99", File.ReadAllText(Path.Combine(folder.Path, "gamedata.refused-99.json")));
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.Path, $"gamedata.refused-{Engine.Storage.SetAsideFile.MaxCopies}.json")));
    }

    /// <summary>
    /// The second value is a piece of text the message must contain: the path of the bad field
    /// where there is one, otherwise a word for what is wrong with the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("JSON null", "JSON null")]
    [InlineData("1e400 in a colour", "placedTetrimoPiece.color")]
    [InlineData("negative spawns", "tetrimoSpawnerData.spawns")]
    [InlineData("ninety-nine bombs", "currentMatch.bombsCount")]
    [InlineData("filled spawn point without blocks", "tetrimoSpawnPoints[0].assiendTetrimo.tetrimoPieces")]
    [InlineData("duplicate top-level key", "scoreHandlerData")]
    [InlineData("byte-order mark", "byte-order mark")]
    [InlineData("huge file", "bytes")]
    [InlineData(SpecialFile.Fifo, "FIFO")]
    [InlineData(SpecialFile.EndlessDevice, "character device")]
    public void Reading_a_damaged_save_file_names_the_fault_and_the_file(string damage, string named)
    {
        // No game is launched here; the reader is called on the path directly, so its exception
        // arrives unhandled and its message can be read. "No file" cannot be a row, as Damaged
        // gives null for it and there would be nothing to write.
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        if (SpecialFile.Is(damage))
            SpecialFile.Make(damage, path);
        else
            File.WriteAllBytes(path, Damaged(damage)!);

        var refused = Assert.Throws<SavedGameException>(() => GameSerializer.ReadSaveFile(path));

        // Compared by ordinal, so the case of the field names counts as well.
        Assert.Contains(named, refused.Message, StringComparison.Ordinal);
        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
    }

    // A save that is a link to someone's private file: refused like any damaged save, without a byte of it in the message.
    [Fact]
    public void A_save_linked_to_a_private_file_is_refused_without_quoting_it()
    {
        using var folder = new TempFolder();
        var secret = Path.Combine(folder.Path, "private");
        // The text starts with a letter that cannot begin a JSON value. A parser that got to read
        // it would typically complain about 'Q', quoting the file's first character, and the last
        // check looks for exactly that.
        File.WriteAllText(secret, "Qprivate:$6$salt$hash");
        var path = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        File.CreateSymbolicLink(path, secret);

        var refused = Assert.Throws<SavedGameException>(() => GameSerializer.ReadSaveFile(path));

        // The message names the link's own path, which is the save the player knows.
        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("'Q'", refused.Message, StringComparison.Ordinal);
    }
}
