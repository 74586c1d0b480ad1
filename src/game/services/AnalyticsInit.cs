using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;

namespace Wreckfield.Game.Services;

/// <summary>Starts the analytics service: once its dependency check has completed, whatever it found, collection is switched on.</summary>
public class AnalyticsInit : Component
{
    protected override void OnFirstActive()
    {
        // The completion may come on any thread: it only flips the service's own flag.
        AnalyticsService.CheckAndFixDependenciesAsync().ContinueWith(
            _ => AnalyticsService.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
    }
}
