using ChromaMerge.Engine.Raylib.Drawing;
using Step = ChromaMerge.Engine.Raylib.Drawing.StillnessWatch.Step;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

/// <summary>Only a picture that stands still is kept, and a kept one is laid only while it is the same.</summary>
public class StillnessWatchTests
{
    private const int Still = 3;

    // Signatures frame by frame (letters), and what each frame does: d draw, k keep, l lay.
    [Theory]
    [InlineData("abcdefg", "ddddddd")]
    [InlineData("aaaaaa", "dddkll")]
    [InlineData("aaaabaaa", "dddkdlll")]
    [InlineData("aaaabbbbb", "dddkdddkl")]
    [InlineData("aaaabbbbba", "dddkdddkld")]
    [InlineData("aaabab", "dddddd")]
    public void A_picture_is_kept_once_it_has_stood_still_and_laid_while_it_matches(string signatures, string steps)
    {
        var watch = new StillnessWatch(Still);

        var done = string.Concat(signatures.Select(s =>
        {
            var step = watch.Next(s);
            if (step == Step.Keep)
                watch.Kept(s);
            return step switch { Step.Draw => 'd', Step.Keep => 'k', _ => 'l' };
        }));

        Assert.Equal(steps, done);
    }

    [Fact]
    public void A_forgotten_picture_is_not_laid_and_is_kept_again_after_standing_still()
    {
        var watch = new StillnessWatch(Still);
        for (var i = 0; i < Still + 1; i++)
        {
            if (watch.Next(7) == Step.Keep)
                watch.Kept(7);
        }

        watch.Forget();

        Assert.Equal([Step.Draw, Step.Draw, Step.Keep], [watch.Next(7), watch.Next(7), watch.Next(7)]);
    }
}
