namespace Scrivolo.Engine.Services;

/// <summary>Whether the services' dependencies on this machine are usable, and if not, why.</summary>
public enum DependencyStatus
{
    Available,
    /// <summary>The services are switched off (no publisher address is set).</summary>
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    /// <summary>The data folder cannot be written.</summary>
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
