namespace Wreckfield.Platform.Services;

/// <summary>The result handed to the completion callback of <see cref="HouseAds.Initialize"/>.</summary>
public sealed class AdInitStatus(bool ready)
{
    /// <summary>True when adverts can load (false with adverts switched off).</summary>
    public bool Ready { get; } = ready;
}
