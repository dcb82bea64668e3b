/*
 * Checks the tutorial section of the shipped scene file in two ways. One test loads the real file
 * and compares the lesson with the board and spawner values it depends on. The other has
 * ShippedSceneFile change one value by its path, hands the result to SceneDataLoader.Parse and
 * expects an error that names the path. The counts in the expected messages come from the shipped
 * content, so a change to the lesson or board there can call for new expectations here.
 */
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Tests.Content;

namespace ChromaMerge.Game.Tests.Tutorial;

public sealed class TutorialSceneDataTests
{
    private const string Remove = ShippedSceneFile.Remove;

    private static readonly string ShippedPath = ShippedSceneFile.ShippedPath;

    private static string Edited(string path, string value) => ShippedSceneFile.EditedAt(path, value);

    [Fact]
    public void The_shipped_lesson_uses_the_boards_merge_size_and_gives_every_step_a_shape_that_fits_its_cells()
    {
        var data = SceneDataLoader.Load(ShippedPath);
        var tutorial = data.Tutorial;

        Assert.Equal(4, data.Board.MinInterlockedPiecesToTriggerMerge);
        Assert.Equal(data.Spawner.SpawnPoints.Count, tutorial.Shapes.Count);
        // Steps 0, 1 and 3 are the ones the lesson uses, as the loader's own dragSteps message
        // says, so step 2 is left out.
        foreach (var step in new[] { 0, 1, 3 })
        {
            var definition = tutorial.DragSteps[step];
            // Counts '#' over the rows of the shape the step picks by spawn point. The step's mask
            // must hold the same number, whichever rows they are in.
            var blocks = tutorial.Shapes[definition.SpawnPoint].Cells.Sum(r => r.Count(c => c == '#'));
            Assert.Equal(blocks, definition.Cells.Sum(r => r.Count(c => c == '#')));
        }
    }

    /// <summary>
    /// Values are raw JSON, so a string carries its own quotes. Blanking row 5 of step 3 is
    /// reported at "cells", not at the row, because the rule covers the whole mask; the case relies
    /// on that row holding the step's only open cells.
    /// </summary>
    [Theory]
    [InlineData("tutorial", Remove, "tutorial: is required")]
    [InlineData("tutorial.handVelocity", "0", "tutorial.handVelocity: must be at least 1")]
    [InlineData("tutorial.shapes", "[]", "tutorial.shapes: must list exactly 3 shapes, one per spawn point")]
    [InlineData("tutorial.shapes[0].colors", "[\"#FF4F7B\"]", "tutorial.shapes[0].colors: must list 2 colours, one per block in reading order")]
    [InlineData("tutorial.shapes[1].colors[2]", "\"blue\"", "tutorial.shapes[1].colors[2]: must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("tutorial.shapes[2].cells", "[\"#x#\"]", "tutorial.shapes[2].cells[0]: has 'x' at position 1")]
    [InlineData("tutorial.dragSteps", "[]", "tutorial.dragSteps: must list at least 4 steps (the lesson uses steps 0, 1 and 3)")]
    [InlineData("tutorial.dragSteps[0].spawnPoint", "3", "tutorial.dragSteps[0].spawnPoint: must be at most 2")]
    [InlineData("tutorial.dragSteps[1].cells", "[\"........\"]", "tutorial.dragSteps[1].cells: must have 8 rows, one per board row")]
    [InlineData("tutorial.dragSteps[1].cells[4]", "\"...###.\"", "tutorial.dragSteps[1].cells[4]: must have 8 cells, one per board column")]
    [InlineData("tutorial.dragSteps[1].cells[4]", "\"...#x#..\"", "tutorial.dragSteps[1].cells[4]: has 'x'")]
    [InlineData("tutorial.dragSteps[3].cells[5]", "\"........\"", "tutorial.dragSteps[3].cells: opens no cell")]
    [InlineData("tutorial.messages", "[]", "tutorial.messages: must list at least 8 messages")]
    [InlineData("tutorial.messages[0].text", "\" \"", "tutorial.messages[0].text: must not be empty")]
    [InlineData("tutorial.messages[0].tapToContinue", "true", "tutorial.messages[0].tapToContinue: must be false: this message shows while the player drags a shape")]
    [InlineData("tutorial.messages[7].tapToContinue", "false", "tutorial.messages[7].tapToContinue: must be true: the lesson waits for a tap on this message")]
    [InlineData("tutorial.messages[3].tapToContinue", "1", "tutorial.messages[3].tapToContinue: must be true or false")]
    [InlineData("tutorial.messages[2].title", Remove, "tutorial.messages[2].title: is required")]
    [InlineData("tutorial.handMovements", "[]", "tutorial.handMovements: must list at least 5 gestures (the lesson uses gestures 0, 1 and 4)")]
    [InlineData("tutorial.handMovements[4].end", "[1, 2, 3]", "tutorial.handMovements[4].end: must have 2 numbers [x, y]")]
    public void A_bad_or_missing_lesson_value_is_reported_by_its_path(string path, string value, string message)
    {
        // Assert.Throws accepts exactly SceneDataException, so a failure of another type while
        // editing or parsing fails the case too.
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(path, value)));
        Assert.Contains(message, error.Message);
    }
}
