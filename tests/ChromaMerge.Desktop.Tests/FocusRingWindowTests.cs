using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The ring the keys put round a button, as a player sees it: as far from the button's body above as below.</summary>
public class FocusRingWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static bool IsRing((byte R, byte G, byte B, byte A) p) => p.R >= 235 && p.G >= 235 && p.B >= 235;

    // The pill's body: the accent's blue, lit or shaded, never the dark menu behind it nor its darker shadow.
    private static bool IsBody((byte R, byte G, byte B, byte A) p) => p.B >= 150 && p.B > p.R + 40 && !IsRing(p);

    [SkippableFact]
    public void Tab_rings_Play_with_the_same_gap_above_and_below_its_body()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to press keys (apt-get install xdotool).");
        using var temp = new TempFolder();
        var places = new ScreenPlaces(SceneDataLoader.Load(AppBuild.SceneData), Width, Height);
        var shot = temp.Combine("shot.png");

        var run = ClickingRun.Execute(temp, shot, 3600, [], after: """
            xdotool windowfocus --sync "$win"
            sleep 0.3
            xdotool key Tab
            sleep 0.5
            """);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        // A column through the left of the button, clear of its label and its rounded ends.
        var x = (int)places.At("menu.play", 0.12f, 0.5f).X;
        var top = (int)places.At("menu.play", 0.5f, 1f).Y - 30;
        var bottom = (int)places.At("menu.play", 0.5f, 0f).Y + 30;
        var rows = Enumerable.Range(top, bottom - top).ToArray();
        var ring = rows.Where(y => IsRing(png[x, y])).ToArray();
        // The body is the run of its colour through the button's middle (the next button down is of the same colour).
        var middle = (int)places.At("menu.play").Y;
        Assert.True(IsBody(png[x, middle]), $"no button body at ({x}, {middle}): {png[x, middle]}");
        var (bodyTop, bodyBottom) = (middle, middle);
        while (bodyTop > top && IsBody(png[x, bodyTop - 1]))
            bodyTop--;
        while (bodyBottom < bottom && IsBody(png[x, bodyBottom + 1]))
            bodyBottom++;
        Assert.True(ring.Length >= 4, $"no ring drawn at x {x} between rows {top} and {bottom}");
        var ringTop = ring.Where(y => y < bodyTop).DefaultIfEmpty(-1).Max();
        var ringBottom = ring.Where(y => y > bodyBottom).DefaultIfEmpty(-1).Min();
        Assert.True(ringTop >= 0 && ringBottom >= 0,
            $"the ring does not go round the body (ring rows {string.Join(",", ring)}, body rows {bodyTop} to {bodyBottom})");
        var above = bodyTop - ringTop - 1;
        var below = ringBottom - bodyBottom - 1;
        Assert.True(Math.Abs(above - below) <= 2, $"the ring stands {above} px above the body and {below} px below it");
    }
}
