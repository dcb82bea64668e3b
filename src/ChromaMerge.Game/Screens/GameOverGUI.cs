using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Game.Screens;

/// <summary>The screen that replaces the HUD when a game ends; each time it opens it shows a fresh picture of the final board.</summary>
public sealed partial class GameOverGUI : Component
{
    /// <summary>Shows the final board picture.</summary>
    public RawImage? screenshotPreviewImage;

    protected override void OnEnable()
    {
        ShowGameKind();
        StartRoutine(SetScreenshotPreviewImage());
    }

    /// <summary>Play starts over from the scene's start screens; the game manager survives the reload.</summary>
    public void OnPlayButtonClick() => World.Scenes.Reload();

    public void Deactivate() => Object.SetActive(false);

    /// <summary>The preview shows nothing while the picture is made, then shows it untinted.</summary>
    public IEnumerator<Wait> SetScreenshotPreviewImage()
    {
        var preview = screenshotPreviewImage;
        if (!preview.Exists())
            yield break;
        preview.Enabled = false;
        var screenshots = ScreenshotShareManager.instance;
        if (!screenshots.Exists())
        {
            World.Log.Warning("No screenshot manager: the game-over screen shows no board preview.");
            yield break;
        }

        yield return Wait.For(screenshots.init());
        if (!preview.Exists() || !screenshots.Exists())
            yield break;
        preview.Color = Color.White;
        preview.Texture = screenshots.mainScreenshot;
        preview.Enabled = true;
    }
}
