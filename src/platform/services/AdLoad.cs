/*
 * Tracks one advert's load without callbacks: Begin sets a ready time on the frame clock, and the
 * owning advert polls IsLoaded and sets Shown when presenting.
 */
using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Services;

/// <summary>The loading state shared by both kinds of advert.</summary>
internal sealed class AdLoad(AdKind kind, string adUnitId)
{
    /// <summary>
    /// Infinity keeps IsLoaded false until Begin sets a time.
    /// </summary>
    double _readyAt = double.PositiveInfinity;
    bool _failed;

    public AdKind Kind { get; } = kind;
    public string AdUnitId { get; } = adUnitId;
    public AdRequest? Request { get; private set; }
    public bool Shown { get; set; }
    public bool Destroyed { get; set; }

    public void Begin(AdRequest request)
    {
        Request = request;
        Shown = false;
        if (HouseAds.FailLoads || string.IsNullOrWhiteSpace(AdUnitId))
        {
            _failed = true;
            Log.Warning($"{Kind} advert \"{AdUnitId}\" failed to load{(HouseAds.FailLoads ? ": adverts are switched off" : ": no ad unit")}");
            return;
        }
        _failed = false;
        // Negative delays count as 0; begun at 10 s with 0.75, it is ready at 10.75.
        _readyAt = Time.UnscaledElapsed + Math.Max(0f, HouseAds.LoadDelaySeconds);
    }

    /// <summary>
    /// Begin clears Shown but not Destroyed, so loading again cannot revive a destroyed advert.
    /// </summary>
    public bool IsLoaded => !_failed && !Shown && !Destroyed && Time.UnscaledElapsed >= _readyAt - 1e-6;
}
