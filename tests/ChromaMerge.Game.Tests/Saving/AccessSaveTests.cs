using ChromaMerge.Engine.Input;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>The aids to play change how the game shows itself, never what it saves.</summary>
public sealed class AccessSaveTests
{
    // Each move starts this many frames after the last: longer than any move with its merges and a new set takes.
    private const int FramesPerMove = 120;

    private const int Moves = 12;

    /// <summary>A seeded game played by the keys, the same presses on the same frames; the save file it leaves, and what else it wrote.</summary>
    private static (byte[] Save, int Score, string[] Files) Play(bool aidsOn)
    {
        using var folder = new TempFolder();
        byte[] save;
        int score;
        using (var game = FolderGame.Launched(folder.Path, host =>
               {
                   foreach (var option in AccessSettings.All)
                       AccessSettings.Set(host.World, option, aidsOn);
               }))
        {
            for (var move = 0; move < Moves; move++)
            {
                // The first shape on offer, dropped where the keys first put it (the nearest cell it fits).
                game.Host.PressKey(Key.Tab);
                game.Host.Step();
                Assert.True(InputHandler.instance!.HeldByKeys, $"nothing taken at move {move}");
                game.Host.PressKey(Key.Enter);
                game.Host.Step(FramesPerMove);
                Assert.Equal(VeltraGameManager.GameState.game, VeltraGameManager.instance!.gameState);
                if (aidsOn && move == Moves / 2)
                {
                    // Flipping a switch mid-game, as in settings, writes nothing of the game.
                    var before = File.ReadAllBytes(game.SavePath);
                    AccessSettings.Set(game.World, AccessOption.ColourSymbols, false);
                    game.Host.Step();
                    AccessSettings.Set(game.World, AccessOption.ColourSymbols, true);
                    game.Host.Step();
                    Assert.Equal(before, File.ReadAllBytes(game.SavePath));
                }
            }

            score = ScoreHandler.instance!.score;
            save = File.ReadAllBytes(game.SavePath);
        }

        return (save, score, [.. Directory.GetFiles(folder.Path).Select(Path.GetFileName)!]);
    }

    [Fact]
    public void A_seeded_game_played_with_every_aid_on_saves_the_bytes_it_saves_with_every_aid_off()
    {
        var off = Play(aidsOn: false);
        var on = Play(aidsOn: true);

        Assert.True(off.Score > 0, "the moves merged nothing, so they prove little");
        Assert.Equal(off.Score, on.Score);
        Assert.Equal(off.Save, on.Save);
        Assert.Equal(off.Files.Order(), on.Files.Order());
    }
}
