using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Benchmarks;

/// <summary>What the benchmarks share: the shipped scene data, sample statistics and clean-up.</summary>
internal static class BenchKit
{
    /// <summary>
    /// The scene data the game ships: next to the benchmark when the build copied it there, else found in the
    /// source tree above (BenchmarkDotNet builds its runs in folders of its own).
    /// </summary>
    public static SceneData ShippedSceneData() => SceneDataLoader.Load(FindSceneData());

    public static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>The <paramref name="q"/> quantile, interpolated between neighbouring samples.</summary>
    public static double Percentile(double[] samples, double q)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>Removes a scratch folder; one left behind in the temp folder is harmless.</summary>
    public static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Puts blocks on the board of the loaded game from rows of R, B, G, Y ('.' empty), row 0 at the top, each
    /// linked to its same-colour neighbours as a placed shape leaves them.
    /// </summary>
    public static void PlaceBlocks(string[] board)
    {
        var grid = Grid.instance ?? throw new InvalidOperationException("No board.");
        var world = grid.World;
        var template = world.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        var placed = new List<TetrimoPiece>();
        for (var r = 0; r < board.Length; r++)
        {
            for (var c = 0; c < board[r].Length; c++)
            {
                if (board[r][c] == '.')
                    continue;
                var cell = grid.gridPieces[r * grid.gridConfiguration.columns + c];
                var piece = TetrimoGenerator2.CopyBlock(world, template);
                piece.Transform.LocalScale = grid.gridConfiguration.gridPieceScale;
                piece.Transform.Position = cell.Transform.Position;
                piece.color = board[r][c] switch
                {
                    'R' => Hex(0xFF4F7B),
                    'B' => Hex(0x4A9BFF),
                    'G' => Hex(0x3EDC8A),
                    _ => Hex(0xFFB43C),
                };
                piece.parentGridPiece = cell;
                cell.SetFace(piece);
                placed.Add(piece);
            }
        }

        new TetrimoInterlocker().InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor([.. placed]);
    }

    /// <summary>What the window does before it draws: the sorted draw list.</summary>
    public sealed class DrawList : IFrameRenderer
    {
        private readonly RenderQueue _queue = new();

        public void Render(World world) => _queue.Build(world);
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static string FindSceneData()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName);
        if (File.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "ChromaMerge", "content", SceneDataLoader.FileName);
            if (File.Exists(path))
                return path;
        }

        throw new FileNotFoundException($"No content/{SceneDataLoader.FileName} beside {AppContext.BaseDirectory} nor src/ChromaMerge/content/ above it.");
    }
}
