namespace Wreckfield.Platform.Services;

/// <summary>A house interstitial: a card for the game's own content, closable after a moment.</summary>
public sealed class InterstitialAd(string adUnitId)
{
    readonly AdLoad _load = new(AdKind.Interstitial, adUnitId);

    public string AdUnitId => _load.AdUnitId;

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request => _load.Request;

    /// <summary>Starts loading in the background; nothing reports the end or a failure.</summary>
    public void LoadAd(AdRequest request) => _load.Begin(request);

    /// <summary>True only when <see cref="Show"/> would present the advert.</summary>
    public bool IsLoaded() => _load.IsLoaded;

    /// <summary>Puts the card on screen and returns at once; does nothing unless loaded.</summary>
    public void Show()
    {
        if (!_load.IsLoaded) return;
        _load.Shown = true;
        HouseAdCard.Present(AdKind.Interstitial, null);
    }

    /// <summary>Releases the advert; a card already on screen stays until it closes.</summary>
    public void Destroy() => _load.Destroyed = true;
}
