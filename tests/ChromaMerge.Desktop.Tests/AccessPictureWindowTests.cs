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
        var (fresh, off, symbols) = ShootAll(temp,
            ("fresh", _ => { }),
            ("off", store =>
            {
                foreach (var option in AccessSettings.All)
                    store.SetInt(AccessSettings.KeyOf(option), 0);
            }),
            ("symbols", store => store.SetInt(AccessSettings.ColourSymbolsKey, 1)));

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

    /// <summary>
    /// The same seeded game once per prepared data folder, one after another on one display (a display asked for
    /// is a chance to lose a race with another test for its number).
    /// </summary>
    private static (PngImage, PngImage, PngImage) ShootAll(TempFolder temp, params (string Name, Action<PreferenceStore> Prepare)[] runs)
    {
        const string script =
            """
            dotnet="$1"; app="$2"; shift 2
            for name in "$@"; do
              "$dotnet" "$app" --autoplay --seed "$SEED" --fixed-step "$STEP" --frames "$FRAMES" --data-dir "data-$name" --screenshot "$name.png"
              echo "$name exit $?"
            done
            """;
        foreach (var (name, prepare) in runs)
        {
            var data = temp.Combine("data-" + name);
            Directory.CreateDirectory(data);
            prepare(new PreferenceStore(new DataFolder(data), new MemoryLogSink()));
        }

        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, .. runs.Select(r => r.Name)]);
        var run = AppRun.Execute(command, temp.Path, new Dictionary<string, string?>
        {
            ["SEED"] = Seed.ToString(CultureInfo.InvariantCulture),
            ["STEP"] = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
            ["FRAMES"] = Frames.ToString(CultureInfo.InvariantCulture),
        });
        var shots = runs.Select(r =>
        {
            Assert.True(run.StandardOutput.Contains($"{r.Name} exit 0", StringComparison.Ordinal) && File.Exists(temp.Combine(r.Name + ".png")), run.ToString());
            return PngImage.Load(temp.Combine(r.Name + ".png"));
        }).ToList();
        return (shots[0], shots[1], shots[2]);
    }
}
