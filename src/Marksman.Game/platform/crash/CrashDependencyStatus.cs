namespace Marksman.Game;

/// <summary>What the crash-report service's dependency check found (the names its SDK uses).</summary>
public enum CrashDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}
