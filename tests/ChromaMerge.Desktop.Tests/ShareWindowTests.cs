using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Sharing from the game-over card in a real window: the last move and the press on share with the real mouse.</summary>
public class ShareWindowTests
{
    /// <summary>Levels per channel a block's face may differ from its colour (the art's shading).</summary>
    private const int BlockTolerance = 48;

    [SkippableFact]
    public void A_click_on_share_puts_exactly_the_score_link_on_the_clipboard_and_saves_the_score_card_with_the_final_board_as_a_PNG()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        Skip.If(VirtualDisplay.XClip is null, "xclip is needed to read the clipboard (apt-get install xclip).");
        using var temp = new TempFolder();
        var window = new LastMoveWindow(temp);
        var data = window.Data;

        // Resume the saved game, drag the single block onto the last free cell, decline the continue offer, wait
        // for the game-over card, press share, then read the clipboard while the window that owns it is still open.
        var run = ClickingRun.Execute(temp, temp.Combine("shot.png"), frames: 1500, clicks: [], after: window.ToGameOverCard() + "\n" + window.ThenShare(),
            environment: window.ShareEnvironment);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("shared", run.StandardOutput);
        Assert.DoesNotContain("[Error]", run.StandardError);
        var link = "https://" + data.Sharing.ShareRedirectLink;
        var text = File.ReadAllText(window.Clipboard);
        Assert.StartsWith(link, text);
        Assert.Matches(@"^\d+$", text[link.Length..]);
        Assert.Contains($"Share: copied to the clipboard: {text}", run.StandardError);

        var file = Assert.Single(Directory.GetFiles(window.Pictures, "*.png"));
        Assert.Contains($"Share: picture saved to {file}", run.StandardError);
        var png = PngImage.Load(file);
        Assert.Equal((ScoreCard.Size, ScoreCard.Size), (png.Width, png.Height));
        var counts = CountColours(png, [.. LastMoveSave.Checker, LastMoveSave.Single], BlockTolerance);
        var board = ScoreCard.BoardSide * ScoreCard.BoardSide;
        // The board as the game ended: both checker colours in about equal parts, and the block of the last move.
        Assert.True(counts[0] > board / 10 && counts[1] > board / 10, $"checker colours: {counts[0]}, {counts[1]} of {board} pixels");
        Assert.InRange(counts[0] / (double)counts[1], 0.8, 1.25);
        Assert.InRange(counts[2], board / 400, board / 40);
    }

    /// <summary>How many pixels of the card's board lie near each colour.</summary>
    private static int[] CountColours(PngImage png, string[] colours, int tolerance)
    {
        var tints = colours.Select(c => Color.TryParseHex(c, out var t) ? t : throw new ArgumentException(c)).ToArray();
        var counts = new int[tints.Length];
        for (var y = ScoreCard.BoardTop; y < ScoreCard.BoardTop + ScoreCard.BoardSide; y++)
        {
            for (var x = ScoreCard.BoardLeft; x < ScoreCard.BoardLeft + ScoreCard.BoardSide; x++)
            {
                var p = png[x, y];
                for (var i = 0; i < tints.Length; i++)
                {
                    var t = tints[i];
                    if (Math.Abs(p.R - t.R * 255f) <= tolerance && Math.Abs(p.G - t.G * 255f) <= tolerance
                        && Math.Abs(p.B - t.B * 255f) <= tolerance)
                        counts[i]++;
                }
            }
        }

        return counts;
    }
}
