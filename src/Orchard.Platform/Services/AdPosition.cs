namespace Orchard.Platform.Services;

/// <summary>Where a banner stands on the screen, numbered as the mobile ad SDK numbers it.</summary>
public enum AdPosition
{
    /// <summary>Along the top edge.</summary>
    Top = 0,

    /// <summary>Along the bottom edge.</summary>
    Bottom = 1,
}
