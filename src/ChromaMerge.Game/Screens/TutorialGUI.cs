using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The help screen: how to play, page by page. Game time stops while it is open. Its sound switch is the
/// app's one switch, as on every other screen.
/// </summary>
public sealed class TutorialGUI : Component
{
    public const string DefaultShownPrefKey = "TUTORIALSHOWN";

    /// <summary>Preference key of this screen's own "has been shown" flag.</summary>
    public string tutorialShownPrefKey = DefaultShownPrefKey;

    public Button? soundButton;

    public Sprite? soundEnabledImage;

    public Sprite? soundDisabledImage;

    /// <summary>The words beside the sound switch, kept in step with it.</summary>
    public Text? soundLabel;

    public string soundOnText = "Sound on";

    public string soundOffText = "Sound off";

    /// <summary>The pages in reading order; one shows at a time.</summary>
    public SceneObject[] pages = [];

    /// <summary>One marker per page; the current page's is lit.</summary>
    public Graphic[] pageMarkers = [];

    public Color markerOn = Color.White;

    public Color markerOff = new(1f, 1f, 1f, 0.3f);

    public Button? previousButton;

    public Button? nextButton;

    /// <summary>The page showing, from 0.</summary>
    public int pageIndex { get; private set; }

    /// <summary>Marks the screen as shown, stops game time and opens it on its first page.</summary>
    public void Activate()
    {
        World.Services.Preferences.SetInt(tutorialShownPrefKey, 1);
        World.Time.TimeScale = 0f;
        Object.SetActive(true);
        ShowPage(0);
        ShowSoundState();
    }

    public void Deactivate()
    {
        World.Time.TimeScale = 1f;
        Object.SetActive(false);
    }

    public void OnCloseButtonClick() => Deactivate();

    /// <summary>Closes the help and starts the interactive tutorial, the one way into it.</summary>
    public void OnInteractiveTutorialButtonClick()
    {
        Deactivate();
        if (TutorialManager.instance.Exists())
            TutorialManager.instance.ShowInteractiveTutorial();
        else
            World.Log.Warning("There is no interactive tutorial to start.");
    }

    public void onHomeButtonClick()
    {
        World.Scenes.Reload();
        Deactivate();
    }

    public bool tutorialShown() => World.Services.Preferences.GetInt(tutorialShownPrefKey, 0) != 0;

    public void ShowIfNeverAppeared()
    {
        if (!tutorialShown())
            Activate();
    }

    public void OnSoundButtonClick() => SoundsManager.FlipAudioEnabled(World.Log);

    public void OnNextButtonClick() => ShowPage(pageIndex + 1);

    public void OnPreviousButtonClick() => ShowPage(pageIndex - 1);

    /// <summary>Shows page <paramref name="index"/>, kept within the pages there are.</summary>
    public void ShowPage(int index)
    {
        pageIndex = pages.Length == 0 ? 0 : Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i].Exists())
                pages[i].SetActive(i == pageIndex);
        }

        for (var i = 0; i < pageMarkers.Length; i++)
        {
            if (pageMarkers[i].Exists())
                pageMarkers[i].Color = i == pageIndex ? markerOn : markerOff;
        }

        if (previousButton.Exists())
            previousButton.Interactable = pageIndex > 0;
        if (nextButton.Exists())
            nextButton.Interactable = pageIndex < pages.Length - 1;
    }

    /// <summary>True when there was a next page to turn to.</summary>
    public bool TryNextPage()
    {
        if (pageIndex >= pages.Length - 1)
            return false;
        ShowPage(pageIndex + 1);
        return true;
    }

    protected override void OnTick() => ShowSoundState();

    private void ShowSoundState()
    {
        if (soundButton?.TargetGraphic is Image icon)
            icon.Sprite = SoundsManager.audioEnabled ? soundEnabledImage : soundDisabledImage;
        SoundSwitchLook.Show(soundButton, SoundsManager.audioEnabled);
        if (soundLabel is not null)
            soundLabel.Value = SoundsManager.audioEnabled ? soundOnText : soundOffText;
    }
}
