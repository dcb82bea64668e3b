using System.Globalization;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The aids to play in a real window: off, they leave the picture as it was; colour symbols mark the blocks.</summary>
public sealed class AccessPictureWindowTests
{
    /// <summary>Far enough into a seeded demo game that the board holds blocks of several colours and shapes wait on offer.</summary>
    private const int Frames = 1500;

    private const int Seed = 5;

    [SkippableFact]
    public void With_every_aid_off_a_seeded_game_draws_what_a_store_without_their_keys_draws_and_colour_symbols_mark_every_block()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var fresh = Shoot(temp, "fresh", _ => { });
        var off = Shoot(temp, "off", store =>
        {
            foreach (var option in AccessSettings.All)
                store.SetInt(AccessSettings.KeyOf(option), 0);
        });
        var symbols = Shoot(temp, "symbols", store => store.SetInt(AccessSettings.ColourSymbolsKey, 1));

        Assert.Equal((fresh.Width, fresh.Height), (off.Width, off.Height));
        var differing = 0;
        for (var i = 0; i < fresh.Rgba.Length; i += 4)
            differing += fresh.Rgba.AsSpan(i, 4).SequenceEqual(off.Rgba.AsSpan(i, 4)) ? 0 : 1;
        Assert.True(differing == 0, $"{differing} pixels differ between every aid off and a store without their keys");

        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var board = new BoardPicture(data, fresh.Width, fresh.Height);
        var cell = new CellColour(data.Board.CellColor);
        var blocks = 0;
        var faults = new List<string>();
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                var (x, y) = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
                var plain = fresh[x, y];
                var marked = symbols[x, y];
                if (board.ShowsEmptyCell(fresh, cell, row, column))
                {
                    if (plain != marked)
                        faults.Add($"empty cell ({row}, {column}) changed from {plain} to {marked}");
                    continue;
                }

                blocks++;
                // The symbol's dark ink sits on the middle of the block's face.
                if (marked.R + marked.G + marked.B > 0.6f * (plain.R + plain.G + plain.B))
                    faults.Add($"block ({row}, {column}) shows no symbol: {marked} against {plain}");
            }
        }

        Assert.True(blocks >= 6, $"only {blocks} blocks on the board after {Frames} frames");
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static PngImage Shoot(TempFolder temp, string name, Action<PreferenceStore> prepare)
    {
        var data = temp.Combine("data-" + name);
        Directory.CreateDirectory(data);
        prepare(new PreferenceStore(new DataFolder(data), new MemoryLogSink()));
        var shot = temp.Combine(name + ".png");
        var run = AppRun.App(
            ["--autoplay", "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
                "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--screenshot", shot],
            temp.Path, window: true);
        Assert.True(run.ExitCode == 0 && File.Exists(shot), run.ToString());
        return PngImage.Load(shot);
    }
}
