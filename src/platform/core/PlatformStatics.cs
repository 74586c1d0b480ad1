using System.Numerics;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Net;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;

namespace Wreckfield.Platform;

/// <summary>
/// The one place that puts every mutable static of the engine layer back to its start-up value: the clock, the
/// input, the listener, the layer names, the render settings and counters, the house adverts, reminders and
/// analytics, web limits, the random source, physics defaults, and which engine is current. The game's <c>GameStatics.ResetAll</c>
/// calls it, so a test rig resets everything with one call.
/// </summary>
public static class PlatformStatics
{
    public static void ResetAll()
    {
        Engine.Current = null;
        Time.Reset();
        Input.Input.Reset();
        AudioListener.ResetStatics();
        Layers.Reset();
        RenderSettings.Reset();
        RenderStats.BeginFrame();
        RenderStats.RenderMilliseconds = 0f;
        PhysicsWorld.MultiThreadedByDefault = false;
        PhysicsWorld.DefaultGravity = new Vector3(0f, -9.81f, 0f);
        HouseAds.Reset();
        UrlOpener.LaunchEnabled = false;
        LocalNotifications.Reset();
        AnalyticsService.Reset();
        WebLimits.Default = new WebLimits();
        RandomSource.Start(RandomSource.DefaultSeed);
    }
}
