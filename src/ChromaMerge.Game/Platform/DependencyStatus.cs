namespace ChromaMerge.Game.Platform;

/// <summary>What the app-services start-up check found; only <see cref="Available"/> lets the services run.</summary>
public enum DependencyStatus
{
    Available = 0,

    /// <summary>The services were turned off on this machine.</summary>
    UnavailableDisabled = 1,

    /// <summary>A folder or file the services need is missing and could not be made.</summary>
    UnavailableMissing = 2,

    /// <summary>The services' folder or files may not be written.</summary>
    UnavailablePermission = 3,

    /// <summary>Stored state is damaged; it was set aside.</summary>
    UnavailableInvalid = 4,

    /// <summary>Unavailable for another reason (also: not checked yet).</summary>
    UnavailableOther = 5,
}
