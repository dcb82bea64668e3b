namespace ChromaMerge.Engine.Services;

public interface IUrlOpener
{
    /// <summary>
    /// Asks the desktop to open <paramref name="url"/>. True once the request is handed on (not proof that a
    /// browser showed the page); false if the URL is refused or the opener could not start. Never throws.
    /// </summary>
    bool Open(string url);

    /// <summary>
    /// As <see cref="Open"/>, and follows the opener a little further: the outcome also fails when the opener
    /// gives up soon after it started (no browser, no mail program). Never blocks, never throws.
    /// </summary>
    UrlOpening Start(string url) => UrlOpening.Finished(Open(url));
}
