namespace Korvan.App;

/// <summary>Whether personalised ads are allowed, as settled by the consent routine.</summary>
public enum TrackingEnabledStatuses
{
    /// <summary>Not settled.</summary>
    unknown = 0,

    /// <summary>Personalised ads allowed.</summary>
    enabled = 1,

    /// <summary>Personalised ads refused.</summary>
    disabled = 2,
}
