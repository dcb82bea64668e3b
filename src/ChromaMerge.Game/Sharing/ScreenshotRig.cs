/*
 * Sets up two off-screen cameras with square render targets and hands them to the component that
 * takes the pictures. Build first creates the board camera, sized from the plate's half extent,
 * then has BuildSticker lay out a frame, an empty picture sprite and a second camera. Both objects
 * are left inactive; ScreenshotShareManager switches each on for a picture and off again. The
 * board picture is taken first, because the sticker shows it in its placeholder.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// Builds the capture set-up of the game scene: a camera framing the board into its own target, the share
/// sticker (the board picture in a frame, far off to the side) with its camera, and the manager that uses
/// them. The manager releases both targets when the scene goes.
/// </summary>
public static class ScreenshotRig
{
    public const string ManagerName = "ScreenshotShareManager";
    public const string CameraName = "ScreenshotCamera";
    public const string StickerName = "ShareSticker";
    public const int BoardPictureSize = 512;
    public const int StickerPictureSize = 512;

    /// <summary>Far enough that the main camera and the board camera never see the sticker.</summary>
    public static readonly Vector3 StickerPosition = new(1000f, 0f, 0f);

    /// <summary>
    /// Widens the view by 2%, so the plate's edge stays just inside the picture.
    /// </summary>
    private const float BoardFrameMargin = 1.02f;
    private const float StickerPictureWidth = 4.4f;
    /// <summary>
    /// The view is 5.6 units high and, on a square target, as wide; the 5-unit frame leaves 0.3 of
    /// background on each side.
    /// </summary>
    private const float StickerHalfHeight = 2.8f;

    public static ScreenshotShareManager Build(World world, BoardSection board, LayoutSection layout, CameraSection mainCamera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(mainCamera);
        var textures = TextureRegistry.Of(world);

        var cameraObject = world.CreateObject(CameraName);
        var centre = layout.BoardContainerPosition;
        // The half extent is measured from the centre, so the framing relies on the plate being
        // centred on this position. Depth comes from the main camera.
        cameraObject.Transform.Position = new Vector3(centre.X, centre.Y, mainCamera.Position.Z);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = BoardHalfExtent(board) * BoardFrameMargin;
            c.BackgroundColor = mainCamera.BackgroundColor;
            c.TargetTexture = textures.CreateRenderTarget(BoardPictureSize, BoardPictureSize, "board_screenshot_target");
        });
        cameraObject.SetActive(false);

        var sticker = BuildSticker(world, textures, mainCamera, board.PlateColor);
        return world.CreateObject(ManagerName).AddComponent<ScreenshotShareManager>(m =>
        {
            m.screenshotCamera = camera;
            m.shareSticker = sticker;
        });
    }

    /// <summary>Half the larger side of the board plate, in world units.</summary>
    public static float BoardHalfExtent(BoardSection board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var pitchX = board.CellSize * board.GridPieceScale.X + board.DistanceBetweenGroundPieces;
        var pitchY = board.CellSize * board.GridPieceScale.Y + board.DistanceBetweenGroundPieces;
        var width = board.Columns * pitchX - board.DistanceBetweenGroundPieces + 2f * board.PlateMargin;
        var height = board.Rows * pitchY - board.DistanceBetweenGroundPieces + 2f * board.PlateMargin;
        return 0.5f * MathF.Max(width, height);
    }

    private static ShareSticker BuildSticker(World world, TextureRegistry textures, CameraSection mainCamera, Color plateColor)
    {
        var root = world.CreateObject(StickerName);
        root.Transform.Position = StickerPosition;
        var frame = world.CreateObject("Frame", root);
        frame.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.BoardPlate();
            r.DrawMode = SpriteDrawMode.Sliced;
            // 5 units a side, which leaves a border of 0.3 around a square picture 4.4 wide.
            r.Size = new Vector2(StickerPictureWidth + 0.6f, StickerPictureWidth + 0.6f);
            r.Color = plateColor;
            r.SortingLayer = GameSortingLayers.Board;
        });
        // No sprite yet: ReplacePlaceholder sets one before each sticker picture. Order 1 puts it
        // over the frame, which shares its layer.
        var placeholder = world.CreateObject("ImagePlaceholder", root).AddComponent<SpriteRenderer>(r =>
        {
            r.SortingLayer = GameSortingLayers.Board;
            r.SortingOrder = 1;
        });
        var cameraObject = world.CreateObject("StickerCamera", root);
        // Local to the root, so the camera stays centred on the sticker wherever StickerPosition
        // puts it.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, mainCamera.Position.Z);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = StickerHalfHeight;
            c.BackgroundColor = mainCamera.BackgroundColor;
            c.TargetTexture = textures.CreateRenderTarget(StickerPictureSize, StickerPictureSize, "share_sticker_target");
        });
        var sticker = root.AddComponent<ShareSticker>(s =>
        {
            s.imagePlaceholder = placeholder;
            // Must match the width the frame was sized from; a 512-pixel picture is then scaled to
            // 512 / 4.4, about 116 pixels per unit.
            s.placeholderWidth = StickerPictureWidth;
            s.screenshotCamera = camera;
        });
        root.SetActive(false);
        return sticker;
    }
}
