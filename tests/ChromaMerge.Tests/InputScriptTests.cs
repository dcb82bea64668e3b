/*
 * Exercises InputScript, which turns lines of text into pointer, key and screenshot steps tied to
 * frame numbers. Parse reads the text and throws FormatException on a bad line; Play then takes a
 * function giving the window layout and returns a playback whose Pointer and Keys are polled once
 * per frame. ShotAt is asked of the script itself, without playing it.
 */
using System.Numerics;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Launch;

namespace ChromaMerge.Tests;

public class InputScriptTests
{
    // A 540 × 960 window shows the picture whole: window (x, y) is picture (x, 960 - y).
    private static readonly PictureLayout Window = PictureLayout.Fit(540, 960);

    /// <summary>
    /// Script frames count from 1 and the list from 0, so frame 3 is frames[2]. Window y runs down
    /// and picture y up: the click at y 600 arrives at 960 - 600 = 360.
    /// </summary>
    [Fact]
    public void Steps_come_on_their_frames_in_picture_pixels_and_a_click_lets_go_three_frames_later()
    {
        var script = InputScript.Parse("""
            # the menu's Play, then a drag
            3 click 270 600
            10 press 100 900
            11 move 200 800   # on the way
            12 release 300 700
            12 key enter
            14 key Tab
            """);
        var playback = script.Play(() => Window);
        var (pointer, keys) = (playback.Pointer, playback.Keys);

        Assert.Equal(0, playback.Played());
        var frames = new List<(PointerSample Pointer, KeySample Keys)>();
        // Both sources are polled in every pass, which keeps pointer and keys on the same frame.
        for (var i = 0; i < 15; i++)
            frames.Add((pointer.Poll(), keys.Poll()));

        Assert.Equal(new PointerSample(new Vector2(270, 360), true, true, false), frames[2].Pointer);
        Assert.True(frames[3].Pointer.Held);
        Assert.Equal(new PointerSample(new Vector2(270, 360), false, false, true), frames[5].Pointer);
        Assert.Equal(new PointerSample(new Vector2(100, 60), true, true, false), frames[9].Pointer);
        Assert.Equal(new PointerSample(new Vector2(200, 160), true, false, false), frames[10].Pointer);
        Assert.Equal(new PointerSample(new Vector2(300, 260), false, false, true), frames[11].Pointer);
        Assert.Equal(KeySample.None.With(Key.Enter), frames[11].Keys);
        Assert.Equal(KeySample.None.With(Key.Tab), frames[13].Keys);
        // The click holds on frames 3, 4 and 5 and the drag on 10 and 11, making five; a release
        // frame is not held.
        Assert.Equal(5, frames.Count(f => f.Pointer.Held));
        Assert.Equal(2, frames.Count(f => f.Keys != KeySample.None));
        // Played rises from 0 to the script's Count once the last step's frame has been polled.
        Assert.Equal(script.Count, playback.Played());
    }

    [Fact]
    public void A_shot_names_the_full_path_of_its_frame_only()
    {
        var script = InputScript.Parse("40 shot pictures/step.png\n");

        Assert.Equal(Path.GetFullPath("pictures/step.png"), script.ShotAt(40));
        Assert.Null(script.ShotAt(39));
        Assert.Null(script.ShotAt(41));
    }

    [Theory]
    [InlineData("0 click 1 2", "line 1: '0' is not a frame number")]
    [InlineData("\n\nfive click 1 2", "line 3: 'five' is not a frame number")]
    [InlineData("3 click 1", "line 1: '3 click 1' is not FRAME")]
    [InlineData("3 tap 1 2", "is not FRAME")]
    [InlineData("3 move 1 NaN", "'1 NaN' is not a window point")]
    [InlineData("3 key F13", "no key 'F13'")]
    [InlineData("3 key 7", "no key '7'")]
    [InlineData("3 shot step.jpg", "must end in .png")]
    [InlineData("3 shot a.png\n3 shot b.png", "line 2: frame 3 has a shot already")]
    public void A_line_that_is_not_a_step_is_refused_naming_the_line(string text, string message)
    {
        // The error must come from Parse itself, before anything is played, and be exactly a
        // FormatException, since Assert.Throws rejects derived types.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));

        Assert.Contains(message, e.Message);
    }
}
