namespace ChromaMerge.Engine.Storage;

/// <summary>The desktops whose conventions decide where the data folder lives.</summary>
public enum DesktopKind
{
    Linux,
    Windows,
    MacOS,
}
