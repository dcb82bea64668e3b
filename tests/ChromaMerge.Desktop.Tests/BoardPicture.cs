using System.Numerics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Where the board's cells must show in a screenshot, worked out from the scene data the app ran with: the
/// cells are centred on the board container, one pitch apart, as the main camera (orthographic, origin at
/// the picture's centre) sees them; a window taller than 9:16 widens the camera to the designed width.
/// </summary>
internal sealed class BoardPicture
{
    private readonly SceneData _data;
    private readonly int _width;
    private readonly int _height;

    public BoardPicture(SceneData data, int width, int height)
    {
        _data = data;
        _width = width;
        _height = height;
    }

    public int Rows => _data.Board.Rows;

    public int Columns => _data.Board.Columns;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => _height / (2f * OrthographicSize);

    /// <summary>The camera's half height in world units as the screen scaler leaves it.</summary>
    public float OrthographicSize
    {
        get
        {
            const float design = 9f / 16f;
            var aspect = (float)_width / _height;
            var size = _data.Camera.OrthographicSize;
            return aspect < design ? size * design / aspect : size;
        }
    }

    /// <summary>Centre-to-centre distance of neighbouring cells, in pixels.</summary>
    public float PitchPixels =>
        (_data.Board.CellSize * _data.Board.GridPieceScale.X + _data.Board.DistanceBetweenGroundPieces) * PixelsPerUnit;

    /// <summary>The picture pixel (origin top left) of a world point, as the main camera shows it.</summary>
    public Vector2 WorldToPicture(Vector3 world)
    {
        var camera = _data.Camera.Position;
        return new Vector2(
            _width * 0.5f + (world.X - camera.X) * PixelsPerUnit,
            _height * 0.5f - (world.Y - camera.Y) * PixelsPerUnit);
    }

    /// <summary>The centre of the cell at (row, column) in picture pixels, origin top left; row 0 is the top row.</summary>
    public Vector2 CellCentre(int row, int column)
    {
        var board = _data.Board;
        var pitch = board.CellSize * board.GridPieceScale.X + board.DistanceBetweenGroundPieces;
        var pitchY = board.CellSize * board.GridPieceScale.Y + board.DistanceBetweenGroundPieces;
        var centre = _data.Layout.BoardContainerPosition;
        return WorldToPicture(new Vector3(
            centre.X + (column - (board.Columns - 1) * 0.5f) * pitch,
            centre.Y + ((board.Rows - 1) * 0.5f - row) * pitchY,
            0f));
    }

    /// <summary>
    /// Whether the empty cell's face shows at (row, column): its centre and four points around it all have the
    /// cell's colour, so the edge of a letter that happens to have that shade at one pixel does not count.
    /// </summary>
    public bool ShowsEmptyCell(PngImage png, CellColour cell, int row, int column)
    {
        var centre = CellCentre(row, column);
        var reach = 0.15f * PitchPixels;
        foreach (var (dx, dy) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (-reach, 0f), (reach, 0f), (0f, -reach), (0f, reach)])
        {
            var x = Math.Clamp((int)MathF.Round(centre.X + dx), 0, png.Width - 1);
            var y = Math.Clamp((int)MathF.Round(centre.Y + dy), 0, png.Height - 1);
            if (!cell.Matches(png[x, y]))
                return false;
        }

        return true;
    }
}
