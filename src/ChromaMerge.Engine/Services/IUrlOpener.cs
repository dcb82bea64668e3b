namespace ChromaMerge.Engine.Services;

public interface IUrlOpener
{
    /// <summary>
    /// Asks the desktop to open <paramref name="url"/>. True once the request is handed on (not proof that a
    /// browser showed the page); false if the URL is refused or the opener could not start. Never throws.
    /// </summary>
    bool Open(string url);
}
