using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// The popup tutorial on the HUD: one panel with a content for each merge size it explains (3, 4 and 5), of
/// which it shows the one that matches the board.
/// </summary>
public sealed class TutorialPopup : Component
{
    public const string NoContentLine = "Tutorial popup: no content for merge size ";

    public SceneObject? contentX5;

    public SceneObject? contentX4;

    public SceneObject? contentX3;

    /// <summary>Merge size → content; filled in the creation call.</summary>
    public readonly Dictionary<int, SceneObject> contents = [];

    protected override void OnCreate()
    {
        Add(3, contentX3);
        Add(4, contentX4);
        Add(5, contentX5);
    }

    /// <summary>Opens the popup with exactly the content for the board's merge size.</summary>
    public void Show()
    {
        Object.SetActive(true);
        foreach (var content in contents.Values)
        {
            if (content.Exists())
                content.SetActive(false);
        }

        var size = Grid.instance.Exists() ? Grid.instance.minInterlockedPiecesToTriggerMerge : 0;
        if (contents.TryGetValue(size, out var shown) && shown.Exists())
            shown.SetActive(true);
        else
            World.Log.Warning(NoContentLine + size);
    }

    /// <summary>For the popup's close control.</summary>
    public void Hide()
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(HideRoutine());
    }

    public IEnumerator<Wait> HideRoutine()
    {
        Object.SetActive(false);
        yield return Wait.NextFrame;
    }

    private void Add(int size, SceneObject? content)
    {
        if (content is not null)
            contents[size] = content;
    }
}
