/*
 * Checks the tutorial section against the board and the spawn points it is played on. Shapes must
 * match the spawn points one for one, and each step must name an existing point and give a mask of
 * the board's exact size. Messages and gestures need only a minimum count; extra entries are
 * allowed but are checked too. The lists keep the order of the file, which matters because the
 * lesson refers to entries by index.
 */
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    private const string TutorialPath = "tutorial";

    /// <summary>
    /// Takes the validated spawner, not the raw section, so the number of spawn points is already
    /// known to be right when shapes and steps are measured against it.
    /// </summary>
    private static TutorialSection Tutorial(TutorialSectionJson t, BoardSection board, SpawnerSection spawner) => new(
        HandVelocity: Int(t.HandVelocity, $"{TutorialPath}.handVelocity", 1, 60),
        Shapes: TutorialShapes(t.Shapes, $"{TutorialPath}.shapes", board, spawner.SpawnPoints.Count),
        DragSteps: TutorialSteps(t.DragSteps, $"{TutorialPath}.dragSteps", board, spawner.SpawnPoints.Count),
        Messages: TutorialMessages(t.Messages, $"{TutorialPath}.messages"),
        HandMovements: TutorialGestures(t.HandMovements, $"{TutorialPath}.handMovements"));

    private static TutorialShapeDefinition[] TutorialShapes(TutorialShapeJson?[]? value, string path, BoardSection board, int spawnPoints)
    {
        var v = value ?? throw Missing(path);
        if (v.Length != spawnPoints)
            throw new SceneDataException(path, $"must list exactly {spawnPoints} shapes, one per spawn point");
        var shapes = new TutorialShapeDefinition[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var shape = Required(v[i], at);
            // The same rules as for the spawner's shapes, so a tutorial shape can be no larger
            // than the board either.
            var cells = Cells(shape.Cells, $"{at}.cells", board);
            // Cells has already made sure that at least one block exists, so this is 1 or more.
            // The rows "##" and ".#" give 3 blocks and therefore need 3 colours.
            var blocks = cells.Sum(static row => row.Count(static c => c == InspectorTetrimo.BlockMark));
            var colours = Required(shape.Colors, $"{at}.colors");
            if (colours.Length != blocks)
                throw new SceneDataException($"{at}.colors", $"must list {blocks} colours, one per block in reading order");
            // A null colour inside the list is reported by Colour with its own index, such as
            // tutorial.shapes[0].colors[2].
            shapes[i] = new TutorialShapeDefinition(cells, [.. colours.Select((c, k) => Colour(c, $"{at}.colors[{k}]"))]);
        }

        return shapes;
    }

    private static TutorialStepDefinition[] TutorialSteps(TutorialStepJson?[]? value, string path, BoardSection board, int spawnPoints)
    {
        var v = value ?? throw Missing(path);
        // A minimum and not an exact count; the steps beyond it must still be valid.
        if (v.Length < TutorialSection.MinDragSteps)
            throw new SceneDataException(path, $"must list at least {TutorialSection.MinDragSteps} steps (the lesson uses steps 0, 1 and 3)");
        var steps = new TutorialStepDefinition[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var step = Required(v[i], at);
            // Spawn points count from 0, so with 3 of them the valid values are 0 to 2 and a 3 is
            // rejected.
            steps[i] = new TutorialStepDefinition(
                Int(step.SpawnPoint, $"{at}.spawnPoint", 0, spawnPoints - 1),
                Mask(step.Cells, $"{at}.cells", board));
        }

        return steps;
    }

    /// <summary>One text row per board row, each as wide as the board, with at least one open cell.</summary>
    private static string[] Mask(string?[]? value, string path, BoardSection board)
    {
        var v = value ?? throw Missing(path);
        // Stricter than Cells, which allows short rows: a mask must have a mark for every cell of
        // the board.
        if (v.Length != board.Rows)
            throw new SceneDataException(path, $"must have {board.Rows} rows, one per board row");
        var open = false;
        var rows = new string[v.Length];
        for (var r = 0; r < v.Length; r++)
        {
            var row = Required(v[r], $"{path}[{r}]");
            if (row.Length != board.Columns)
                throw new SceneDataException($"{path}[{r}]", $"must have {board.Columns} cells, one per board column");
            foreach (var c in row)
            {
                if (c != InspectorGrid.OpenMark && c != InspectorGrid.ClosedMark)
                    throw new SceneDataException($"{path}[{r}]",
                        $"has '{c}'; use '{InspectorGrid.OpenMark}' for a cell the shape may go on and '{InspectorGrid.ClosedMark}' for one it may not");
                // Collected over all rows, so a row that is entirely closed is fine as long as
                // another opens a cell.
                open |= c == InspectorGrid.OpenMark;
            }

            rows[r] = row;
        }

        return open ? rows : throw new SceneDataException(path, $"opens no cell; a step needs at least one '{InspectorGrid.OpenMark}'");
    }

    private static TutorialMessageDefinition[] TutorialMessages(TutorialMessageJson?[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        if (v.Length < TutorialSection.MinMessages)
            throw new SceneDataException(path, $"must list at least {TutorialSection.MinMessages} messages");
        var messages = new TutorialMessageDefinition[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var message = Required(v[i], at);
            var text = Required(message.Text, $"{at}.text");
            // Text of nothing but white space is refused, yet accepted text is stored untrimmed.
            if (text.Trim().Length == 0)
                throw new SceneDataException($"{at}.text", "must not be empty");
            // The two rules below go by the message's index, so inserting or moving a message in
            // the file changes which entries they apply to. A message in neither of
            // TutorialManager's sets may use either value, but must state one.
            var tap = message.TapToContinue ?? throw Missing($"{at}.tapToContinue");
            // A message the lesson waits on needs its tap area; one shown during a drag must let the drag through.
            if (TutorialManager.TappedMessages.Contains(i) && !tap)
                throw new SceneDataException($"{at}.tapToContinue", "must be true: the lesson waits for a tap on this message");
            if (TutorialManager.DragMessages.Contains(i) && tap)
                throw new SceneDataException($"{at}.tapToContinue", "must be false: this message shows while the player drags a shape");
            // The title must be present but, unlike the text, may be empty.
            messages[i] = new TutorialMessageDefinition(Required(message.Title, $"{at}.title"), text, tap);
        }

        return messages;
    }

    private static TutorialGesture[] TutorialGestures(TutorialGestureJson?[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        // Gestures are also used by index, so their order in the file is part of the data.
        if (v.Length < TutorialSection.MinHandMovements)
            throw new SceneDataException(path, $"must list at least {TutorialSection.MinHandMovements} gestures (the lesson uses gestures 0, 1 and 4)");
        var gestures = new TutorialGesture[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var gesture = Required(v[i], at);
            gestures[i] = new TutorialGesture(Point(gesture.Start, $"{at}.start"), Point(gesture.End, $"{at}.end"));
        }

        return gestures;
    }

    /// <summary>
    /// Only the count of numbers is checked: negative coordinates pass, and Position's distance
    /// limit does not apply here.
    /// </summary>
    private static Vector2 Point(float[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v.Length == 2 ? new Vector2(v[0], v[1]) : throw new SceneDataException(path, "must have 2 numbers [x, y]");
    }
}
