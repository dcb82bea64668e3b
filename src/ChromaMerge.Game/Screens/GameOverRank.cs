using System.Globalization;
using System.Text.Json;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// "Better than N % of players" on the game-over card. Asked of the statistics service each time the card opens,
/// only with the player's analytics consent; shown only when the answer comes within <see cref="timeoutSeconds"/>,
/// otherwise the card simply has no such line. The request runs off the frame; the card never waits for it.
/// </summary>
public sealed class GameOverRank : Component
{
    public const string Format = "Better than {0} % of players";

    /// <summary>Holds the line; hidden until there is a rank to show.</summary>
    public SceneObject? badge;

    public Text? label;

    public float timeoutSeconds = 2f;

    public float pollSeconds = 0.1f;

    /// <summary>Rank questions sent since the card was built.</summary>
    public int asked;

    /// <summary>A rank question is on its way.</summary>
    public bool IsAsking { get; private set; }

    protected override void OnEnable()
    {
        IsAsking = false;
        Show(null);
        StartRoutine(AskRoutine());
    }

    /// <summary>The line for a service's rank answer, or null when it has nothing to show.</summary>
    public static string? LineFor(string? answer)
    {
        if (string.IsNullOrEmpty(answer))
            return null;
        try
        {
            using var json = JsonDocument.Parse(answer);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("total", out var total) || !total.TryGetInt64(out var count) || count <= 0
                || !root.TryGetProperty("percent", out var percent) || percent.ValueKind != JsonValueKind.Number)
                return null;
            var value = percent.GetDouble();
            if (!double.IsFinite(value) || value < 0 || value > 100)
                return null;
            // "Better than 0 %" tells a player nothing they want to read: no line at all is kinder.
            var share = (int)Math.Floor(value);
            return share == 0 ? null : string.Format(CultureInfo.InvariantCulture, Format, share);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private IEnumerator<Wait> AskRoutine()
    {
        var stats = NetworkStatsSender.instance;
        var score = ScoreHandler.instance;
        if (stats is null || !score.Exists() || stats.RankAddress(score.score) is not { } address)
            yield break;
        // The request's own timeout bounds the whole exchange, connecting included, so this wait always ends.
        var request = World.Services.Http.Get(address, TimeSpan.FromSeconds(timeoutSeconds));
        asked++;
        IsAsking = true;
        while (!request.IsDone)
            yield return Wait.RealSeconds(pollSeconds);
        IsAsking = false;
        if (!request.Succeeded)
        {
            World.Log.Info("Game over: no rank from the statistics service: " + request.Error);
            yield break;
        }

        var line = LineFor(request.Text);
        World.Log.Info(line is null ? "Game over: the rank answer has no line to show" : "Game over: rank shown: " + line);
        Show(line);
    }

    private void Show(string? line)
    {
        if (label is not null)
            label.Value = line ?? "";
        if (badge.Exists())
            badge.SetActive(line is not null);
    }
}
