namespace ChromaMerge.Engine.Services;

public interface IUrlOpener
{
    /// <summary>Asks the desktop to open <paramref name="url"/>. False if refused or failed; never throws.</summary>
    bool Open(string url);
}
