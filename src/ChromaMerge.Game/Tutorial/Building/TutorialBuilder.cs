using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Tutorial.Building;

/// <summary>
/// Builds the interactive tutorial into the game scene: the manager with its lesson from the scene data, the
/// pointing hand in the world above the pieces, and the message cards on a canvas over the HUD. The cards sit
/// over the board's upper rows, where the lesson never puts a block.
/// </summary>
public static class TutorialBuilder
{
    public const string ManagerName = "TutorialManager";
    public const string HandName = "TutorialHand";
    public const string GhostName = "Ghost";
    public const string ObjectsName = "TutorialObjects";
    public const string MessageNamePrefix = "TutorialMessage_";
    public const string TapAreaName = "TapArea";

    /// <summary>Above the HUD and its popups, below the game-over screen and the menu.</summary>
    public const int SortingOrder = ScreensBuilder.HudSortingOrder + 5;

    /// <summary>The hand is drawn over every block, a held shape included.</summary>
    public const int HandSortingOrder = 100;

    /// <summary>World units across the hand: about a cell.</summary>
    public const float HandWidth = 1f;

    public static readonly Vector2 CardPosition = new(0f, 236f);
    public static readonly Vector2 CardSize = new(456f, 176f);

    private static readonly Color CardColor = new(0.07f, 0.08f, 0.22f, 0.94f);

    /// <exception cref="InvalidOperationException">The scene has no spawner yet: the steps point at its spawn points.</exception>
    public static TutorialManager Build(World world, TutorialSection tutorial)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tutorial);
        // In the spawner's order: its spawn points as they stand in the hierarchy.
        var spawnPoints = world.Find(GameScene.SpawnerName)?.GetComponentsInChildren<TetrimoSpawnPoint>(includeInactive: true)
            ?? throw new InvalidOperationException("The tutorial is built after the spawner, whose spawn points its steps use.");

        var objects = Canvas(world, ObjectsName, SortingOrder);
        var messages = new TutorialMessage[tutorial.Messages.Count];
        for (var i = 0; i < messages.Length; i++)
            messages[i] = BuildMessage(objects, i, tutorial.Messages[i]);
        objects.SetActive(false);

        var root = world.CreateObject(ManagerName);
        BuildHand(root, tutorial.HandVelocity);
        return root.AddComponent<TutorialManager>(m =>
        {
            m.tutorialObjects = objects;
            m.tetrimoToSpawnConfigurations = [.. tutorial.Shapes.Select(static (s, i) => s.ToConfiguration($"tutorial-{i}"))];
            m.tetrimoDragSteps = [.. tutorial.DragSteps.Select(s => new TetrimoDragStep
            {
                clickableTetrimoSpawnPoint = spawnPoints[s.SpawnPoint],
                clickableGridPieces = InspectorGrid.FromRows(s.Cells),
            })];
            m.tutorialMessages = messages;
            m.handMovements = [.. tutorial.HandMovements.Select(static g => new TutorialHandMovement { start = g.Start, end = g.End })];
        });
    }

    private static void BuildHand(SceneObject manager, int velocity)
    {
        var world = manager.World;
        var hand = world.CreateObject(HandName, manager);
        hand.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.Hand(HandWidth);
            r.SortingLayer = GameSortingLayers.Ui;
            r.SortingOrder = HandSortingOrder;
        });
        hand.AddComponent<TutorialHand>(h => h.velocity = velocity);
        world.CreateObject(GhostName, hand).AddComponent<TutorialHandGhost>();
        hand.SetActive(false);
    }

    /// <summary>
    /// A card with a small title over the text. A tap-to-continue message also covers the screen with an
    /// invisible tap area, so a tap anywhere goes on; the others let every press through to the board.
    /// </summary>
    private static TutorialMessage BuildMessage(SceneObject canvas, int index, TutorialMessageDefinition definition)
    {
        var root = Fill(canvas, MessageNamePrefix + index);
        var message = root.AddComponent<TutorialMessage>();
        if (definition.TapToContinue)
        {
            var area = Fill(root, TapAreaName);
            var catcher = Solid(area, Color.White with { A = 0f });
            var button = area.AddComponent<Button>(b =>
            {
                b.TargetGraphic = catcher;
                b.Transition = ButtonTransition.None;
            });
            button.OnClick += message.OnClick;
            // Enter (Space, a pad's A) goes on as a tap does; the board waits under the message.
            root.AddComponent<KeyTarget>(k =>
            {
                k.order = SortingOrder;
                k.defaultButtons = [button];
            });
        }

        var card = Element(root, "Card", CardPosition, CardSize);
        Picture(Element(card, "Glow", Vector2.Zero, CardSize + new Vector2(120f, 110f)), UiSprites.Glow, UiPalette.Accent with { A = 0.35f });
        Sliced(card, UiSprites.Panel, CardColor, blocksPointer: false);
        var lines = definition.Text.Split('\n').Length;
        Label(card, "Title", definition.Title, 19, UiPalette.Gold, new Vector2(0f, CardSize.Y / 2f - 30f), new Vector2(CardSize.X - 40f, 26f),
            bold: true);
        var text = Label(card, "Text", definition.Text, lines > 2 ? 23 : 25, UiPalette.Text, new Vector2(0f, definition.TapToContinue ? -4f : -14f),
            new Vector2(CardSize.X - 40f, 100f), bold: true, shadow: true);
        text.LineSpacing = 1.18f;
        if (definition.TapToContinue)
        {
            Label(card, "Hint", "CLICK OR PRESS ENTER  \u25B6", 15, UiPalette.SoftText, new Vector2(0f, -CardSize.Y / 2f + 24f),
                new Vector2(CardSize.X - 40f, 22f), bold: true);
        }

        root.SetActive(false);
        return message;
    }
}
