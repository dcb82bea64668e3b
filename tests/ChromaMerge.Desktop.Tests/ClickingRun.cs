using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The app in a window for a number of frames with a screenshot at the last, while xdotool presses window
/// points once the splash has gone and each is drawn steadily (a press is held across frames: Raylib misses a press and release that
/// fall within one frame), then runs an optional shell snippet that may use the window id in <c>$win</c>. A run that
/// pressed anything ends once its input is done and the window has had a moment to settle (SIGUSR1 makes the next
/// frame the last, screenshot and all); the frame count is only its backstop. Whatever happens, the mouse button is
/// let go when the script ends, so a run that stops mid-drag leaves no button held on a shared display.
/// </summary>
internal static class ClickingRun
{
    private const string Script =
        """
        dotnet="$1"; app="$2"; shot="$3"; data="$4"; helper="$5"; frames="$6"; extra="$7"; after="$8"; settle="$9"; shift 9
        log="$shot.log"
        "$dotnet" "$app" --frames "$frames" --screenshot "$shot" --data-dir "$data" --seed 1 $extra 2>"$log" &
        pid=$!
        trap 'xdotool mouseup 1 2>/dev/null; cat "$log" >&2' EXIT
        if [ "$#" -gt 0 ] || [ -n "$after" ]; then
          win=$("$dotnet" "$helper" wait-window "Chroma Merge" "$pid") || { wait "$pid"; exit 90; }
          # The splash takes every press until it has gone.
          tries=0
          until grep -q "Splash screen closed" "$log" || [ "$tries" -ge 600 ] || ! kill -0 "$pid" 2>/dev/null; do
            sleep 0.05; tries=$((tries + 1))
          done
          while [ "$#" -ge 2 ]; do
            "$dotnet" "$helper" wait-drawn "$win" "$1" "$2" || { wait "$pid"; exit 91; }
            xdotool mousemove --window "$win" "$1" "$2" mousedown 1
            sleep 0.2
            xdotool mouseup 1
            shift 2
          done
          eval "$after"
          sleep "$settle"
          kill -USR1 "$pid" 2>/dev/null
        fi
        wait "$pid"
        """;

    /// <param name="shot">Where the screenshot goes.</param>
    /// <param name="extraArgs">More options for the app, separated by spaces.</param>
    /// <param name="after">Shell lines run once the clicks are done, with the window id in <c>$win</c>.</param>
    /// <param name="environment">Variables to set for the app (and the snippet).</param>
    /// <param name="consentAnswered">
    /// Starts as a player who has answered the consent dialog before (refusing both), so it stays closed; false
    /// leaves the data folder's consent store as it is.
    /// </param>
    /// <param name="settleSeconds">After the clicks and the snippet, how long the window may go on before its screenshot.</param>
    public static AppRun Execute(TempFolder temp, string shot, int frames, IEnumerable<Vector2> clicks, string extraArgs = "", string after = "",
        IReadOnlyDictionary<string, string?>? environment = null, bool consentAnswered = true, double settleSeconds = DefaultSettleSeconds)
    {
        if (consentAnswered)
            AnswerConsent(temp.Combine("data"));

        List<string> command = ["sh", "-c", Script, "sh", AppBuild.DotNet, AppBuild.Dll, shot, temp.Combine("data"), AppBuild.TestAssembly,
            frames.ToString(CultureInfo.InvariantCulture), extraArgs, after, settleSeconds.ToString("0.0##", CultureInfo.InvariantCulture)];
        foreach (var click in clicks)
            command.AddRange([Pixel(click.X), Pixel(click.Y)]);
        return AppRun.Execute(VirtualDisplay.Wrap(command), temp.Path, environment);
    }

    /// <summary>Long enough for a screen's opening slide or a dropped shape's landing after the last press.</summary>
    public const double DefaultSettleSeconds = 1.5;

    /// <summary>Leaves the consent dialog's store in <paramref name="dataFolder"/> as a player who refused both leaves it.</summary>
    public static void AnswerConsent(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllBytes(Path.Combine(dataFolder, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.None));
    }

    /// <summary>Switches the ads off in <paramref name="dataFolder"/>, for runs that look at the game's own screens.</summary>
    public static void SwitchAdsOff(string dataFolder) =>
        new PreferenceStore(new DataFolder(dataFolder), new MemoryLogSink()).SetInt(AdNetworksManager.DefaultAdsEnabledPrefKey, 0);

    public static string Pixel(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
