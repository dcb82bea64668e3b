using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// The data folder stops taking writes while the demo player plays, through the disk writer as in the app: the
/// disk fills up, or the folder is locked.
/// </summary>
public sealed class UnwritableDiskTests
{
    private const int MovesBefore = 3;
    private const int MovesAfter = 4;

    [SkippableTheory]
    [InlineData(UnwritableDisk.Full)]
    [InlineData(UnwritableDisk.ReadOnly)]
    public void A_save_that_cannot_be_written_is_logged_told_once_keeps_the_last_save_and_the_next_launch_saves_again(string fault)
    {
        using var disk = UnwritableDisk.Make(fault, out var why);
        Skip.If(disk is null, why);
        var savePath = GameSerializer.SavePathIn(new DataFolder(disk.Folder));
        byte[] lastGood;
        using (var game = FolderGame.Launched(disk.Folder, backgroundWrites: true))
        {
            var player = Play(game, null, MovesBefore);
            Flush(game);
            lastGood = File.ReadAllBytes(savePath);
            Assert.False(game.Host.Log.Contains(LogLevel.Error, GameSerializer.SaveFailedLine));

            disk.Break();
            Play(game, player, MovesAfter);
            Flush(game);

            Assert.True(game.Host.Log.Contains(LogLevel.Error, GameSerializer.SaveFailedLine), fault);
            Assert.Equal(lastGood, File.ReadAllBytes(savePath));
            Assert.Empty(Directory.GetFiles(disk.Folder, "*.tmp*"));
            // Every failed move is logged; the player is told once, in the window.
            Assert.True(game.Host.Log.Entries.Count(e => e.Message == GameSerializer.SaveFailedLine) >= 2);
            Assert.True(game.Host.RunUntil(() => NoticeBanner.instance!.card!.ActiveSelf, 60), "no notice in the window");
            Assert.Equal(DataFolderCheck.NoticeTitle, NoticeBanner.instance!.titleText!.Value);
            Assert.False(game.Host.Services.Notices.Post(DataFolderCheck.NoticeKind, "again", "again"));
            Assert.Equal(0, game.Host.Services.Notices.Count);
        }

        disk.Mend();
        Assert.NotNull(GameSerializer.ReadSaveFile(savePath));

        // With space again the next launch plays and saves each move as before.
        using (var next = FolderGame.Launched(disk.Folder, backgroundWrites: true))
        {
            Play(next, null, 2);
            Flush(next);
            Assert.False(next.Host.Log.Contains(LogLevel.Error, GameSerializer.SaveFailedLine));
            Assert.NotEqual(lastGood, File.ReadAllBytes(savePath));
            Assert.NotNull(GameSerializer.ReadSaveFile(savePath));
        }
    }

    /// <summary>The demo player makes <paramref name="moves"/> more moves, a new game started should one end.</summary>
    private static DemoPlayer Play(FolderGame game, DemoPlayer? player, int moves)
    {
        if (player is null)
        {
            player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer);
            player.Attach(game.World);
        }

        var target = player.TotalMoves + moves;
        for (var frame = 0; frame < 20_000 && player.TotalMoves < target; frame++)
        {
            player.Think();
            game.Host.Step();
        }

        Assert.True(player.TotalMoves >= target, $"the demo player made {player.TotalMoves} moves of {target}");
        return player;
    }

    private static void Flush(FolderGame game)
    {
        game.Host.Step();
        Assert.True(game.Host.Services.Writer!.Flush(DiskWriter.QuitWait));
    }
}
