using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The records of the main menu: the figures of the normal games or of the daily challenges (a tab each), a
/// line chart of the last 50 scores with the best marked by a star, and a histogram of all scores. Everything is
/// built from the records when the window opens or its tab changes, from the engine's own quads and text, so it
/// stays sharp at any window size; nothing in it moves once it is open.
/// </summary>
public sealed class RecordsWindow : GUIWindow
{
    public const string ChartName = "LineChart";
    public const string HistogramName = "Histogram";
    public const string PointNamePrefix = "Point_";
    public const string BarNamePrefix = "Bar_";
    public const int HistogramBins = 10;
    public const string BestNoteName = "BestNote";

    public Text[] statValues = [];

    /// <summary>Shown under the figures when the best comes from games the records do not hold.</summary>
    public Text? bestNote;

    public Text? chartTitle;
    public Text? histogramTitle;

    /// <summary>The chart's and the histogram's plot areas; their contents are made anew on each refresh.</summary>
    public RectTransform? chartArea;
    public RectTransform? histogramArea;

    public Button? normalTab;
    public Button? dailyTab;

    public Color lineColor = Color.White;
    public Color pointColor = Color.White;
    public Color bestColor = Color.White;
    public Color barColor = Color.White;
    public Color axisColor = Color.White;
    public Color labelColor = Color.White;
    public Color selectedTabColor = Color.White;
    public Color tabColor = Color.White;

    /// <summary>Which games the window shows: the daily challenges', or the normal games'.</summary>
    public bool ShowsDaily { get; private set; }

    /// <summary>What the window shows now.</summary>
    public RecordsSummary Summary { get; private set; } = RecordsSummary.Of([]);

    public void ShowNormal() => Refresh(daily: false);

    public void ShowDaily() => Refresh(daily: true);

    /// <summary>Fills the window from the records.</summary>
    public void Refresh(bool daily)
    {
        ShowsDaily = daily;
        var games = PlayRecords.Of(World).Games.Where(g => g.IsDaily == daily);
        Summary = RecordsSummary.Of(games);
        var s = Summary;
        // The records began after the first games of many devices, and a game left unfinished is not recorded: the
        // best the menu shows (kept since the first game) is the honest best. The prefs keep no count of finished
        // games, so the games played stay the recorded ones; the note says where the best came from.
        var stored = StoredBest(daily);
        var best = Math.Max(s.Best, stored);
        if (bestNote is not null)
        {
            bestNote.Object.SetActive(stored > s.Best);
            bestNote.Value = s.Games == 0 ? "BEST is from games these records do not hold." : "BEST includes games these records do not hold.";
        }

        string[] values =
        [
            Count(s.Games), Count(best), Number(s.Average), Number(s.Median),
            Count(s.TotalMerges), Count(s.LargestMerge), Duration(s.LongestSeconds), Duration(s.SecondsPlayed),
        ];
        for (var i = 0; i < values.Length && i < statValues.Length; i++)
            statValues[i].Value = values[i];
        if (chartTitle is not null)
            chartTitle.Value = s.Games == 0 ? "LAST SCORES" : $"LAST {s.LastScores.Count} SCORES";
        if (histogramTitle is not null)
            histogramTitle.Value = s.Games == 0 ? "ALL SCORES" : $"ALL {Count(s.Games)} SCORES";
        Tint(normalTab, !daily);
        Tint(dailyTab, daily);
        if (chartArea is not null)
            DrawLineChart(chartArea, s);
        if (histogramArea is not null)
            DrawHistogram(histogramArea, s);
    }

    private int StoredBest(bool daily) =>
        Math.Max(0, World.Services.Preferences.GetInt(daily ? ScoreHandler.DailyHighScoreKey : ScoreHandler.HighScoreKey, 0));

    private void Tint(Button? tab, bool selected)
    {
        if (tab?.TargetGraphic is Graphic face)
            face.Color = selected ? selectedTabColor : tabColor;
    }

    private void DrawLineChart(RectTransform area, RecordsSummary summary)
    {
        var plot = Clear(area);
        var size = area.SizeDelta;
        var scores = summary.LastScores;
        if (scores.Count == 0)
        {
            Empty(plot, size);
            return;
        }

        var top = NiceTop(scores.Max());
        Axes(plot, size, top);
        // The points keep clear of the axes at both ends.
        const float inset = 12f;
        var points = new Vector2[scores.Count];
        for (var i = 0; i < scores.Count; i++)
        {
            var x = scores.Count == 1 ? size.X / 2f : inset + (size.X - 2f * inset) * i / (scores.Count - 1);
            points[i] = new Vector2(x - size.X / 2f, scores[i] / (float)top * size.Y - size.Y / 2f);
        }

        for (var i = 1; i < points.Length; i++)
            Segment(plot, $"Line_{i}", points[i - 1], points[i], 3f, lineColor);
        var best = IndexOfBest(scores);
        for (var i = 0; i < points.Length; i++)
        {
            var dot = UiKit.Element(plot, PointNamePrefix + i, points[i], new Vector2(9f, 9f));
            UiKit.Picture(dot, UiSprites.Circle, pointColor);
        }

        // The best is a star with its score beside it: told by its shape and words, not by its colour alone.
        // Above the best point (which keeps its dot), so a top score at the chart's ceiling still shows its star.
        var above = points[best] + new Vector2(0f, 17f);
        UiKit.Label(plot, "Best", "\u2605", 22, bestColor, above, new Vector2(26f, 26f), bold: true, shadow: true);
        var right = points[best].X > 0f;
        UiKit.Label(plot, "BestScore", $"best {Count(scores[best])}", 13, bestColor,
            above + new Vector2(right ? -56f : 56f, 0f), new Vector2(90f, 18f), bold: true);
        // Counted back from the newest point, the last game: the first of three is two games before it.
        var under = -size.Y / 2f - 12f;
        if (scores.Count == 1)
        {
            UiKit.Label(plot, "XLast", "last game", 12, labelColor, new Vector2(points[0].X, under), new Vector2(100f, 16f));
            return;
        }

        var earlier = scores.Count - 1;
        UiKit.Label(plot, "XFirst", earlier == 1 ? "1 game earlier" : $"{earlier} games earlier", 12, labelColor,
            new Vector2(-size.X / 2f + 52f, under), new Vector2(110f, 16f), alignment: TextAnchor.MiddleLeft);
        UiKit.Label(plot, "XLast", "last game", 12, labelColor, new Vector2(size.X / 2f - 36f, under), new Vector2(80f, 16f),
            alignment: TextAnchor.MiddleRight);
    }

    private void DrawHistogram(RectTransform area, RecordsSummary summary)
    {
        var plot = Clear(area);
        var size = area.SizeDelta;
        if (summary.Games == 0)
        {
            Empty(plot, size);
            return;
        }

        var (counts, width) = summary.Histogram(HistogramBins);
        var top = NiceTop(counts.Max());
        Axes(plot, size, top);
        var slot = size.X / counts.Length;
        for (var i = 0; i < counts.Length; i++)
        {
            var height = counts[i] / (float)top * size.Y;
            var x = -size.X / 2f + slot * (i + 0.5f);
            if (counts[i] > 0)
            {
                var bar = UiKit.Element(plot, BarNamePrefix + i, new Vector2(x, -size.Y / 2f + height / 2f), new Vector2(slot * 0.78f, Math.Max(2f, height)));
                UiKit.Solid(bar, barColor, blocksPointer: false);
                UiKit.Label(plot, $"Count_{i}", Count(counts[i]), 12, labelColor, new Vector2(x, -size.Y / 2f + height + 9f), new Vector2(slot, 16f), bold: true);
            }
        }

        // Every other bin's lower bound under the axis, and the top of the last.
        for (var i = 0; i <= counts.Length; i += Math.Max(1, counts.Length / 5))
        {
            UiKit.Label(plot, $"Bin_{i}", Count(i * width), 12, labelColor, new Vector2(-size.X / 2f + slot * i, -size.Y / 2f - 12f),
                new Vector2(50f, 16f));
        }
    }

    // The axes with three ticks up the left side (0, half, top), labelled, and faint grid lines across.
    private void Axes(SceneObject plot, Vector2 size, int top)
    {
        var left = -size.X / 2f;
        var bottom = -size.Y / 2f;
        UiKit.Solid(UiKit.Element(plot, "AxisX", new Vector2(0f, bottom), new Vector2(size.X + 4f, 2f)), axisColor, blocksPointer: false);
        UiKit.Solid(UiKit.Element(plot, "AxisY", new Vector2(left, 0f), new Vector2(2f, size.Y + 4f)), axisColor, blocksPointer: false);
        for (var tick = 0; tick <= 2; tick++)
        {
            var y = bottom + size.Y * tick / 2f;
            var value = top * tick / 2;
            if (tick > 0)
                UiKit.Solid(UiKit.Element(plot, $"Grid_{tick}", new Vector2(0f, y), new Vector2(size.X, 1f)), axisColor with { A = axisColor.A * 0.35f }, blocksPointer: false);
            UiKit.Solid(UiKit.Element(plot, $"Tick_{tick}", new Vector2(left - 4f, y), new Vector2(8f, 2f)), axisColor, blocksPointer: false);
            UiKit.Label(plot, $"TickLabel_{tick}", Count(value), 12, labelColor, new Vector2(left - 30f, y), new Vector2(44f, 16f),
                alignment: TextAnchor.MiddleRight);
        }
    }

    // The plot stands a little right of the panel's middle, to leave room for its axis labels; its words keep to the panel's.
    private void Empty(SceneObject plot, Vector2 size) =>
        UiKit.Label(plot, "Empty", ShowsDaily ? "No daily challenge recorded yet" : "No game recorded yet", 16, labelColor,
            new Vector2(-(plot.Parent?.GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0f), 0f), new Vector2(size.X, 24f));

    private static void Segment(SceneObject parent, string name, Vector2 from, Vector2 to, float thickness, Color color)
    {
        var delta = to - from;
        var segment = UiKit.Element(parent, name, (from + to) / 2f, new Vector2(delta.Length() + thickness * 0.5f, thickness));
        segment.Transform.LocalRotation = MathF.Atan2(delta.Y, delta.X) * (180f / MathF.PI);
        UiKit.Solid(segment, color, blocksPointer: false);
    }

    // The plot's container made anew: last refresh's marks go with the old one.
    private SceneObject Clear(RectTransform area)
    {
        foreach (var child in area.Transform.Children.Select(static t => t.Object).ToArray())
            World.Destroy(child);
        return UiKit.Fill(area.Object, "Plot");
    }

    private static int IndexOfBest(IReadOnlyList<int> scores)
    {
        var best = 0;
        for (var i = 1; i < scores.Count; i++)
        {
            if (scores[i] >= scores[best])
                best = i;
        }

        return best;
    }

    /// <summary>A round top for an axis: the value itself rounded up to 1, 2 or 5 times a power of ten.</summary>
    public static int NiceTop(int value)
    {
        if (value <= 2)
            return 2;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var step in new[] { 1.0, 2.0, 5.0, 10.0 })
        {
            if (step * magnitude >= value)
                return (int)Math.Min(int.MaxValue, step * magnitude);
        }

        return value;
    }

    private static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static string Number(double value) => value.ToString(value < 100 ? "N1" : "N0", CultureInfo.InvariantCulture);

    /// <summary>"45 s", "12 min", "3 h 20 min".</summary>
    public static string Duration(long seconds) =>
        seconds < 60 ? $"{seconds} s"
        : seconds < 3600 ? $"{seconds / 60} min {seconds % 60:00} s"
        : $"{seconds / 3600} h {seconds % 3600 / 60:00} min";
}
