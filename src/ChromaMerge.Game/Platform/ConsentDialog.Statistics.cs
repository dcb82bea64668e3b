using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// "Delete my statistics": when the dialog is opened again from Settings, the line under the buttons asks the
/// statistics service to remove every report of this install, and says how that went. It asks for no consent of
/// its own; only an install id that was dropped (by a "no" to statistics) leaves nothing to delete.
/// </summary>
public sealed partial class ConsentDialog
{
    public const string DeleteStatisticsButtonName = "DeleteStatisticsButton";
    public const string DeleteStatisticsText = "Delete my statistics";
    public const string DeletingText = "Deleting your statistics\u2026";
    public const string DeletedText = "Your statistics were deleted.";
    public const string DeleteFailedText = "Could not reach the statistics service. Try again later.";
    public const string NothingSentText = "Your answer is kept, but this copy sends no statistics.";
    public const string NothingLinkedText = "No statistics are linked to this install.";
    public const float DeleteTimeoutSeconds = 10f;

    private SceneObject? _footnote;
    private SceneObject? _deleteLink;
    private Text? _deleteLabel;
    private bool _deleting;

    /// <summary>The line the delete link shows now.</summary>
    public string DeleteStatisticsLine => _deleteLabel?.Value ?? "";

    /// <summary>A delete is on its way to the service.</summary>
    public bool IsDeletingStatistics => _deleting;

    /// <summary>Sends the delete, unless one is already on its way; its outcome replaces the link's text.</summary>
    public void DeleteStatistics()
    {
        if (_deleting)
            return;
        var stats = NetworkStatsSender.instance;
        if (stats is null || !stats.HasService)
        {
            SetDeleteLine(NothingSentText);
            return;
        }

        // A "no" to statistics drops the install id, and with it the link to what was sent under it.
        if (stats.PlayerAddress() is not { } address)
        {
            SetDeleteLine(NothingLinkedText);
            return;
        }

        _deleting = true;
        SetDeleteLine(DeletingText);
        StartRoutine(DeleteRoutine(address));
    }

    private static (SceneObject Link, Text Label) BuildDeleteLink(SceneObject panel, Action onClick)
    {
        var link = Element(panel, DeleteStatisticsButtonName, new Vector2(0f, -318f), new Vector2(440f, 34f));
        var hit = Solid(link, UiPalette.Card with { A = 0f });
        AddButton(link, hit, onClick);
        var label = Label(link, "Label", DeleteStatisticsText, 17, UiPalette.Gold, Vector2.Zero, new Vector2(440f, 30f), bold: true);
        link.SetActive(false);
        return (link, label);
    }

    /// <summary>
    /// The first time the dialog asks, a footnote; opened again from Settings, the delete link. A copy without a
    /// statistics service has nothing to delete: the line says so at once, as plain words, instead of offering it.
    /// </summary>
    private void ShowStatisticsLine(bool fromSettings)
    {
        if (_footnote.Exists())
            _footnote.SetActive(!fromSettings);
        if (_deleteLink.Exists())
            _deleteLink.SetActive(fromSettings);
        var service = NetworkStatsSender.existing is { HasService: true };
        if (_deleteLink?.GetComponent<Button>() is { } button)
            button.Interactable = service;
        if (_deleteLabel is not null)
            _deleteLabel.Color = service ? UiPalette.Gold : UiPalette.SoftText;
        if (!_deleting)
            SetDeleteLine(service ? DeleteStatisticsText : NothingSentText);
    }

    private IEnumerator<Wait> DeleteRoutine(string address)
    {
        var request = World.Services.Http.Delete(address, TimeSpan.FromSeconds(DeleteTimeoutSeconds), NetworkStatsSender.ForLog(address));
        // The request's own timeout ends the wait; polled on real time so the window may rest meanwhile.
        while (!request.IsDone)
            yield return Wait.RealSeconds(0.1f);
        _deleting = false;
        if (request.Succeeded)
        {
            World.Log.Info("Consent dialog: the statistics service deleted this install's reports.");
            SetDeleteLine(DeletedText);
        }
        else
        {
            World.Log.Warning("Consent dialog: deleting the statistics failed: " + request.Error);
            SetDeleteLine(DeleteFailedText);
        }
    }

    private void SetDeleteLine(string line)
    {
        if (_deleteLabel is not null)
            _deleteLabel.Value = line;
    }
}
