using System.Runtime.CompilerServices;
using System.Text;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The share package of the desktop: where a phone opens its share sheet, this opens the share dialog, puts the
/// text on the clipboard and saves the picture as a PNG in the player's pictures folder (the data folder when
/// there is none). One per world, found with <see cref="Of"/>.
/// </summary>
public sealed class NativeShare
{

    private readonly World _world;

    private NativeShare(World world)
    {
        _world = world;
    }

    /// <summary>Where pictures go; null or a missing folder sends them to the data folder. The user's pictures folder unless set.</summary>
    public string? PicturesFolder { get; set; } = SystemPicturesFolder();

    /// <summary>The dialog of the last share, while its scene lives.</summary>
    public ShareDialog? Dialog { get; private set; }

    public static NativeShare Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w => new NativeShare(w));
    }

    /// <summary>Shares a text, with a file already on disk and a link when given; the subject titles the dialog.</summary>
    public void Share(string text, string imagePath = "", string url = "", string subject = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        OpenDialog().Open(Combine(text, url), sharedPicture: null, existingPicturePath: NullIfEmpty(imagePath), NullIfEmpty(subject));
    }

    /// <summary>Shares a picture with a text. The picture is copied, so the caller may release it at once.</summary>
    public void ShareTexture(Texture? texture, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        OpenDialog().Open(text, texture, existingPicturePath: null, subject: null);
    }

    /// <summary>A picture file name from the product name and the time, such as "chroma-merge-20261224-055038".</summary>
    public string PictureBaseName()
    {
        var slug = new StringBuilder();
        foreach (var c in _world.Services.App.ProductName.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-')
                slug.Append('-');
        }

        var name = slug.ToString().Trim('-');
        return $"{(name.Length > 0 ? name : "picture")}-{_world.Services.Utc.UtcNow:yyyyMMdd-HHmmss}";
    }

    private ShareDialog OpenDialog()
    {
        if (!Dialog.Exists())
            Dialog = ShareDialogBuilder.Build(_world);
        return Dialog;
    }

    /// <summary>The text and the link as a share sheet joins them; a link the text already holds is not repeated.</summary>
    private static string Combine(string text, string url)
    {
        if (url.Length == 0 || text.Contains(url, StringComparison.Ordinal))
            return text;
        return text.Length == 0 ? url : text + " " + url;
    }

    private static string? NullIfEmpty(string value) => string.IsNullOrEmpty(value) ? null : value;

    // Only named here, not looked for: the worker that saves a picture looks, so the frame never waits on the disk.
    private static string? SystemPicturesFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return folder.Length > 0 ? folder : null;
    }
}
