using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Access;

/// <summary>
/// Shows where the held shape would land: the cells it takes lit, its links to the board's blocks of its colour
/// drawn, and the points of the groups that would merge in the HUD's line. Always on for a shape the keys hold;
/// for the pointer only with the player's landing preview switched on, since the board otherwise keeps still
/// while a shape is held. Off during the interactive tutorial, which lights the board itself.
/// </summary>
public sealed class LandingPreview : Component
{
    public static LandingPreview? instance
    {
        get => WorldInstance<LandingPreview>.Current;
        set => WorldInstance<LandingPreview>.Current = value;
    }

    /// <summary>The HUD's line for the points; found on the HUD when first needed.</summary>
    public Text? pointsText;

    private readonly List<GridPiece> _lit = [];
    private readonly List<(TetrimoPiece Piece, TetrimoPieceInterlock Link)> _shownLinks = [];
    private Tetrimo? _shape;
    private GridPiece?[] _shownFor = [];

    /// <summary>What is shown now, or null.</summary>
    public LandingForecast? Shown { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<LandingPreview>.Release(this);
    }

    // The pointer's hold: followed every frame while the player wants it, the forecast made again only when the
    // cells under the blocks change.
    protected override void OnTick()
    {
        var move = MoveState.Of(World);
        var held = move.Phase == MovePhase.HeldByPointer && move.Shape is { } s && s.Exists() ? s : null;
        if (held is null || !AccessSettings.IsOn(World, AccessOption.LandingPreview))
        {
            // The keys show and hide their own forecast, cell by cell.
            if (_shape is not null && move.Phase != MovePhase.HeldByKeys)
                Hide();
            return;
        }

        Show(held);
    }

    /// <summary>Shows the forecast for <paramref name="shape"/> where it is now (nothing when the drop would be refused there).</summary>
    public void Show(Tetrimo shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var grid = Grid.instance;
        if (!MoveRules.Of(World).ShowsLanding || !grid.Exists())
        {
            Hide();
            return;
        }

        // The board keeps still while a shape is held, so the forecast changes only with the cells under the blocks.
        var fits = shape.CanBeReleasedOverGrid();
        if (ReferenceEquals(_shape, shape) && SameLanding(shape, fits))
            return;
        var forecast = fits ? LandingForecast.Of(shape, grid.minInterlockedPiecesToTriggerMerge) : null;
        Hide();
        _shape = shape;
        Shown = forecast;
        _shownFor = forecast is null ? [] : [.. forecast.Cells];
        if (forecast is null)
            return;
        if (!pointsText.Exists())
            pointsText = World.FindComponent<InGameGUI>(includeInactive: true)?.Object.FindChild(ScreensBuilder.LandingPointsName)?.GetComponent<Text>();
        _lit.AddRange(forecast.Cells);
        grid.HighlightGridPieces(_lit);
        ShowLinks(shape, forecast);
        if (pointsText.Exists() && forecast.Points > 0)
        {
            pointsText.Value = forecast.Merges.Count == 1
                ? $"+{forecast.Points.ToString(CultureInfo.InvariantCulture)}: a group merges"
                : $"+{forecast.Points.ToString(CultureInfo.InvariantCulture)}: {forecast.Merges.Count.ToString(CultureInfo.InvariantCulture)} groups merge";
            pointsText.Object.SetActive(true);
        }
    }

    /// <summary>Takes every sign of the forecast away, the links as they were.</summary>
    public void Hide()
    {
        foreach (var cell in _lit)
        {
            if (cell.Exists())
                cell.Highlight(false);
        }

        _lit.Clear();
        // A block already on the board has had its links set by the move itself.
        foreach (var (piece, link) in _shownLinks)
        {
            if (piece.Exists() && !piece.parentGridPiece.Exists() && link.Exists())
                link.Active = false;
        }

        _shownLinks.Clear();
        if (pointsText.Exists())
            pointsText.Object.SetActive(false);
        _shape = null;
        Shown = null;
        _shownFor = [];
    }

    // Whether the blocks stand over the cells shown, in block order, as the forecast lists them.
    private bool SameLanding(Tetrimo shape, bool fits)
    {
        if (!fits)
            return _shownFor.Length == 0 && Shown is null;
        if (Shown is null)
            return false;
        var i = 0;
        foreach (var piece in shape.tetrimoPieces)
        {
            if (!piece.Exists() || piece.lastNearestGridPiece is not { } cell)
                continue;
            if (i >= _shownFor.Length || !ReferenceEquals(_shownFor[i++], cell))
                return false;
        }

        return i == _shownFor.Length;
    }

    // The held blocks' links towards the board's blocks they would join; the links inside the shape stand already.
    private void ShowLinks(Tetrimo shape, LandingForecast forecast)
    {
        var landing = new HashSet<GridPiece>(forecast.Cells);
        foreach (var piece in shape.tetrimoPieces)
        {
            if (!piece.Exists() || piece.lastNearestGridPiece is not { } cell)
                continue;
            foreach (var direction in BoardDirections.All)
            {
                var next = cell.GetAdiacentGridPieceByDirection(direction);
                if (next is null || landing.Contains(next) || !next.placedTetrimoPiece.Exists()
                    || !Approx.Equal(next.placedTetrimoPiece!.color, piece.color))
                    continue;
                if (piece.interlocks.GetInterlockByVector(direction) is { } link && link.Exists() && !link.Active)
                {
                    link.Active = true;
                    _shownLinks.Add((piece, link));
                }
            }
        }
    }
}
