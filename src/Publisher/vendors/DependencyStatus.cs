namespace Flagfall.Publisher.Vendors;

/// <summary>What the analytics service's dependency check found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the service needs is there: it can send.</summary>
    Available = 0,
    /// <summary>A component the service needs is disabled.</summary>
    UnavailableDisabled = 1,
    /// <summary>A component the service needs is missing.</summary>
    UnavailableMissing = 2,
    /// <summary>A component the service needs must be updated first.</summary>
    UnavailableUpdateRequired = 3,
}
