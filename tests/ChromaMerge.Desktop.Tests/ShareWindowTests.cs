using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Sharing from the game-over card in a real window: the last move and the press on share with the real mouse.</summary>
public class ShareWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Levels per channel a drawn panel may differ from its tint.</summary>
    private const int PanelTolerance = 14;

    /// <summary>Levels per channel a block's face may differ from its colour (the art's shading).</summary>
    private const int BlockTolerance = 48;

    [SkippableFact]
    public void A_click_on_share_puts_exactly_the_score_link_on_the_clipboard_and_saves_the_score_card_with_the_final_board_as_a_PNG()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        Skip.If(VirtualDisplay.XClip is null, "xclip is needed to read the clipboard (apt-get install xclip).");
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var (from, to, _) = LastMoveSave.Write(temp.Combine("data"), data);
        var pictures = temp.Combine("pictures");
        Directory.CreateDirectory(pictures);
        var clipboard = temp.Combine("clipboard.txt");
        var places = new ScreenPlaces(data, Width, Height);
        var picture = new BoardPicture(data, Width, Height);
        var start = picture.WorldToPicture(from);
        // A held shape hangs above the pointer; the single block's centre sits this far above it.
        var drop = picture.WorldToPicture(to - new Vector3(0f, Tetrimo.LiftAboveFinger, 0f));
        var offer = places.At("offer.card", 0.06f, 0.5f);
        var card = places.At("over.card", 0.06f, 0.5f);
        var share = places.At("over.share");

        // Resume the saved game, drag the single block onto the last free cell, decline the continue offer, wait
        // for the game-over card, press share, then read the clipboard while the window that owns it is still open.
        var script = $"""
            "$dotnet" "$helper" wait-drawn "$win" {P(start)} || exit 91
            sleep 0.5
            {MouseScript.Drag(start, drop)}
            "$dotnet" "$helper" wait-colour "$win" {P(offer)} {Hex(places.Tint("offer.card"))} {PanelTolerance} || exit 94
            sleep 0.5
            {MouseScript.Click(places.At("offer.decline"))}
            "$dotnet" "$helper" wait-colour "$win" {P(card)} {Hex(places.Tint("over.card"))} {PanelTolerance} || exit 92
            sleep 0.5
            {MouseScript.Click(share)}
            sleep 1.5
            timeout 10 xclip -o -selection clipboard > "{clipboard}" || exit 93
            echo "shared"
            """;

        var run = ClickingRun.Execute(temp, temp.Combine("shot.png"), frames: 1500, clicks: [], after: script,
            environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("shared", run.StandardOutput);
        Assert.DoesNotContain("[Error]", run.StandardError);
        var link = "https://" + data.Sharing.ShareRedirectLink;
        var text = File.ReadAllText(clipboard);
        Assert.StartsWith(link, text);
        Assert.Matches(@"^\d+$", text[link.Length..]);
        Assert.Contains($"Share: copied to the clipboard: {text}", run.StandardError);

        var file = Assert.Single(Directory.GetFiles(pictures, "*.png"));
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

    private static string P(Vector2 at) => $"{ClickingRun.Pixel(at.X)} {ClickingRun.Pixel(at.Y)}";

    private static string Hex(Color c) =>
        ((int)MathF.Round(c.R * 255f) << 16 | (int)MathF.Round(c.G * 255f) << 8 | (int)MathF.Round(c.B * 255f)).ToString("X6", CultureInfo.InvariantCulture);
}
