using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The desktop's share sheet: shows what is shared (the picture and the text), puts the text on the clipboard,
/// saves the picture on a worker thread and names the file it went to. Closed by its button, a click outside,
/// Escape or Enter.
/// It owns a copy of the picture, released when the dialog closes or shares again.
/// </summary>
public sealed class ShareDialog : GUIWindow
{
    public const string DefaultTitle = "Share your score";
    public const string SavingLine = "Saving the picture\u2026";

    private static readonly TimeSpan SaveWaitAtQuit = TimeSpan.FromSeconds(2);
    public const string ClipboardFailedLine = "The clipboard could not be reached";

    /// <summary>Characters of the shared text on one line of the dialog before it breaks.</summary>
    public const int TextLineLength = 40;

    /// <summary>Characters of the picture's path on one line of the dialog before it breaks.</summary>
    public const int PathLineLength = 46;

    public Text? titleText;

    /// <summary>The frame around the picture; hidden when nothing is shown in it.</summary>
    public SceneObject? pictureFrame;

    public RawImage? picture;

    /// <summary>Shows the shared text.</summary>
    public Text? messageText;

    /// <summary>Says whether the text reached the clipboard.</summary>
    public Text? clipboardLine;

    /// <summary>Says where the picture went, or why it did not.</summary>
    public Text? pictureLine;

    private Texture? _pictureCopy;
    private Color32[]? _pixels;

    /// <summary>The text of the last share, exactly as it went to the clipboard.</summary>
    public string? SharedText { get; private set; }

    /// <summary>The picture being saved by the last share, if it had one.</summary>
    public PictureSave? Save { get; private set; }

    /// <summary>Opens the dialog for a share; a share while it is open replaces the one it shows.</summary>
    /// <param name="existingPicturePath">A picture already on disk, named instead of saving one.</param>
    public void Open(string text, Texture? sharedPicture, string? existingPicturePath, string? subject)
    {
        ArgumentNullException.ThrowIfNull(text);
        Object.SetActive(true);
        StopAllRoutines();
        ReleasePicture();
        // The last picture's pixels serve again once no worker reads them.
        var reusable = Save is null || Save.IsDone ? _pixels : null;
        Save = null;
        SharedText = text;
        if (titleText.Exists())
            titleText.Value = subject ?? DefaultTitle;
        if (messageText.Exists())
            messageText.Value = TextLines.Break(text, TextLineLength);

        var copied = Clipboard.Of(World).SetText(text);
        World.Log.Info(copied ? $"Share: copied to the clipboard: {text}" : "Share: the clipboard refused the text.");
        SetLine(clipboardLine, copied ? CopiedLine(text) : ClipboardFailedLine);

        ShowPicture(sharedPicture, reusable);
        if (_pictureCopy is not null)
        {
            var share = NativeShare.Of(World);
            // The worker reads the copy's pixels as they are: nothing writes to them, and a release only lets go of them.
            Save = PictureSave.Start(_pictureCopy.Pixels!, _pictureCopy.Width, _pictureCopy.Height,
                share.PicturesFolder, World.Services.Data.Path, share.PictureBaseName());
            SetLine(pictureLine, SavingLine);
        }
        else
        {
            SetLine(pictureLine, existingPicturePath is null ? string.Empty : "Picture: " + DisplayPath(existingPicturePath));
        }

        StartRoutine(Show());
        if (Save is not null)
            StartRoutine(ReportSave(Save));
    }

    /// <summary>For the dialog's button and the dimmed space around it.</summary>
    public void Close()
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(Hide());
    }

    // Closing deactivates the dialog, and a scene change destroys it: either way its picture goes.
    protected override void OnDisable() => ReleasePicture();

    // Quitting lets a picture on its way reach the disk (a share just made is not lost, nor written after its data
    // folder has gone); bounded, and only at quit: closing the dialog or changing scenes never waits.
    protected override void OnQuit()
    {
        if (Save is not { IsDone: false } save)
            return;
        try
        {
            save.Completion.Wait(SaveWaitAtQuit);
        }
        catch (AggregateException)
        {
            // The save reports its own failure.
        }
    }

    private IEnumerator<Wait> ReportSave(PictureSave save)
    {
        yield return Wait.Until(() => save.IsDone);
        if (save.Path is { } path)
        {
            World.Log.Info($"Share: picture saved to {path}");
            SetLine(pictureLine, "\u2713 Picture saved to " + DisplayPath(path));
        }
        else
        {
            World.Log.Warning($"Share: the picture was not saved: {save.Error}");
            SetLine(pictureLine, TextLines.Break("The picture could not be saved: " + save.Error, PathLineLength));
        }
    }

    private void ShowPicture(Texture? sharedPicture, Color32[]? reusable)
    {
        if (sharedPicture is { IsReleased: false, HasPixels: true })
        {
            var length = sharedPicture.Pixels!.Length;
            // Not zeroed first: every pixel is written by the copy.
            _pixels = reusable?.Length == length ? reusable : GC.AllocateUninitializedArray<Color32>(length);
            sharedPicture.Pixels.CopyTo(_pixels, 0);
            _pictureCopy = TextureRegistry.Of(World).Create(sharedPicture.Width, sharedPicture.Height, _pixels, "shared_picture");
        }

        if (picture.Exists())
        {
            picture.Texture = _pictureCopy;
            picture.Enabled = _pictureCopy is not null;
        }

        if (pictureFrame.Exists())
            pictureFrame.SetActive(_pictureCopy is not null);
    }

    private void ReleasePicture()
    {
        if (picture.Exists())
            picture.Texture = null;
        _pictureCopy?.Release();
        _pictureCopy = null;
    }

    private static string CopiedLine(string text) =>
        text.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            ? "\u2713 Link copied to the clipboard"
            : "\u2713 Text copied to the clipboard";

    /// <summary>The path with the home folder as "~", broken into lines that fit the dialog.</summary>
    private static string DisplayPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (home.Length > 1 && path.StartsWith(home + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            path = "~" + path[home.Length..];
        return TextLines.Break(path, PathLineLength);
    }

    private static void SetLine(Text? line, string value)
    {
        if (line.Exists())
            line.Value = value;
    }
}
