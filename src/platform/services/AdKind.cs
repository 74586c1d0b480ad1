namespace Wreckfield.Platform.Services;

/// <summary>The two kinds of house advert.</summary>
public enum AdKind
{
    /// <summary>Shown between screens; gives nothing.</summary>
    Interstitial,
    /// <summary>A countdown that reports an earned reward once it has run out.</summary>
    Rewarded,
}
