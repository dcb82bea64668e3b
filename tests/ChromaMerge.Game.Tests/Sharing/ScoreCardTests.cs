/*
 * Checks the shared score card at two levels. The first test composes a card straight from a
 * made-up two-colour board and reads single pixels of it. The second plays a daily challenge to
 * game over in a headless game, shares it, and checks the clipboard text and the PNG's size in a
 * temporary pictures folder. Both measure against ScoreCard.Size, the side of the square card.
 */
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Sharing;
using ChromaMerge.Game.Tests.Daily;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Sharing;

public sealed class ScoreCardTests
{
    private static readonly DateTime Monday = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);
    private static readonly Color32 Red = new(230, 40, 60);
    private static readonly Color32 Blue = new(40, 90, 230);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_card_is_1080_square_with_the_board_inside_its_frame_and_a_gold_tag_only_for_a_new_best(bool newBest)
    {
        const int side = 64;
        var board = new Color32[side * side];
        for (var y = 0; y < side; y++)
        {
            // Columns 0 to 31 are red and 32 to 63 blue, so a board drawn mirrored or turned would
            // fail the two samples below.
            for (var x = 0; x < side; x++)
                board[y * side + x] = x < side / 2 ? Red : Blue;
        }

        var card = ScoreCard.Compose(new ScoreCardContent("Chroma Merge", 1234, 2000, "4 January 2027", null, newBest), board, side, side, painter: null);

        Assert.Equal(ScoreCard.Size * ScoreCard.Size, card.Length);
        Assert.All(card, p => Assert.Equal(255, p.A));
        // The board's halves land in the frame's left and right halves, scaled up to it.
        Assert.Equal(Red, At(card, 200, 600));
        Assert.Equal(Blue, At(card, 520, 600));
        // Alpha is forced to 1 to match the card, whose pixels were just checked to have alpha
        // 255.
        var gold = Color32.FromColor(Game.Screens.Building.UiPalette.Gold with { A = 1f });
        // Comparing two booleans covers both rows: this pixel must be gold for a new best and must
        // not be gold otherwise.
        Assert.Equal(newBest, At(card, 855, 562) == gold);
    }

    [Fact]
    public async Task A_daily_shares_its_short_text_result_and_a_card_on_the_clipboard_and_in_the_pictures_folder()
    {
        using var folder = new TempFolder();
        using var pictures = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        NativeShare.Of(game.World).PicturesFolder = pictures.Path;
        // This record is for 2 January and none exists for the 3rd, so playing on the 4th gives a
        // streak of 1. In the shared row of seven days, ending today, the fifth and seventh
        // circles are therefore filled.
        PlayRecords.Of(game.World).Add(new GameRecord(20270102, 50, 4, 5, 90, Monday.AddDays(-2)));
        game.Manager.StartDaily();
        DailyChallengeTests.PlayToGameOver(game);
        Assert.True(game.Host.RunUntil(() => GUIManager.instance!.gameOverGUI!.screenshotPreviewImage!.Enabled, 60));
        var score = SaveKit.Score.score;

        GUIManager.instance!.gameOverGUI!.OnShareButtonClick();
        var dialog = NativeShare.Of(game.World).Dialog!;
        // The save finishes outside the game's frames, so the file is looked for only after its
        // completion; the step then lets the game take in the result.
        await dialog.Save!.Completion;
        game.Step();

        Assert.Equal($"Chroma Merge daily 2027-01-04: {score} points\nStreak 1 \u25CB\u25CB\u25CB\u25CB\u25CF\u25CB\u25CF", Clipboard.Of(game.World).GetText());
        var file = Assert.Single(Directory.GetFiles(pictures.Path, "*.png"));
        var png = File.ReadAllBytes(file);
        // The PNG header's size: width and height, big-endian, at bytes 16 and 20.
        Assert.Equal((ScoreCard.Size, ScoreCard.Size), (BigEndian(png, 16), BigEndian(png, 20)));
    }

    private static Color32 At(Color32[] card, int x, int y) => card[y * ScoreCard.Size + x];

    /// <summary>
    /// The first byte weighs most: 0, 0, 4, 56 gives 4 * 256 + 56 = 1080.
    /// </summary>
    private static int BigEndian(byte[] bytes, int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
}
