namespace Wreckfield.Platform.Services;

/// <summary>What the analytics service's dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableInvalid,
    UnavailableOther,
}
