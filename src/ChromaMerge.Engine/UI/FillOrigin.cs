namespace ChromaMerge.Engine.UI;

/// <summary>The edge a fill starts from. Horizontal fills read Left or Right (others count as Left); vertical ones Bottom or Top (others count as Bottom).</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = 1,
    Right = 2,
    Top = 3,
}
