using Wreckfield.Content.Scenes;
using Wreckfield.Content.Screens;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;

namespace Wreckfield.Content;

/// <summary>
/// The scene editor's output in code: registers the data assets, the layer and tag names, the build list
/// and the scenes outside it (demos and test courses) with a host's engine, and the autoplay bot when asked for.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Fills a host with everything the game needs before its first scene loads: adverts switched off with --no-ads,
    /// the developer panel shown with --dev, the bot with --autoplay. Pass it to the host: <c>new EngineHost(seams,
    /// options, GameContent.Install)</c>.
    /// </summary>
    public static void Install(EngineHost host)
    {
        Install(host.Engine, host.Options);
        Game.Session.C_ReplaySaver.Capture = host.Seams.Clips;
        if (host.Options.AutoplayRuns is { } runs) Autoplay.AutoplayBot.Install(host, runs, host.Options.AutoplayVehicle);
    }

    /// <summary>
    /// Starts compiling the simulation and the game, and making the sounds, on spare cores while the rest starts up
    /// (the menus give it the time before a run).
    /// </summary>
    public static void StartWarmup()
    {
        JitWarmup.Start([typeof(Game.Vehicle.C_CarController).Assembly, typeof(GameContent).Assembly]);
        Sound.SoundBank.SynthesizeInBackground();
    }

    static void Install(Engine engine, HostOptions options)
    {
        HouseAds.FailLoads = options.NoAds;
        DeveloperPanel.ShowAtStart = options.Dev;
        RenderDemo.WithGallery = options.Gallery;
        AdManagerScene.CatalogueOverride = options.Catalogue;
        NotificationManager.SwitchedOffForRun = options.NoNotifications;
        Game.Session.C_RunRecorder.RecordPath = options.Record;
        Game.Session.C_ReplaySaver.ThemeName = scene => Themes.All.FirstOrDefault(t => t.SceneName == scene)?.Title ?? scene;
        HouseAds.Content = new HouseAdContent
        {
            Title = "Ten themes to wreck",
            Lines = [.. Themes.All.Select(t => $"{t.Number}. {t.Title}"), "Unlock them all in Wreckfield!"],
        };

        Layers.SetName(GameAssets.PlayerVehicleLayer, "PlayerVehicle");
        Layers.SetName(GameAssets.ObstacleLayer, "Obstacle");
        Layers.SetName(GameAssets.WheelColliderLayer, "WheelCollider");
        Layers.SetName(GameAssets.WheelColliderLayer + 1, Templates.ObstacleTemplates.FragmentLayer);
        // A wheel's ray never stands on the car's own doors and panels: a door swinging under the booster read as
        // ground, declared a landing in mid-air and let the car yaw off the line.
        Layers.IgnoreCollision(GameAssets.WheelColliderLayer, GameAssets.PlayerVehicleLayer);
        GameAssets.Register();

        // A broken description is a fault of ours: say so loudly (tests fail on it) rather than build a broken course.
        foreach (var problem in Themes.All.SelectMany(ContentRules.Check).Concat(ContentRules.CheckRoster(Templates.VehicleTemplates.Recipes)))
            Log.Error("content: " + problem);

        engine.AddToBuild(AdManagerScene.Definition());
        foreach (var theme in Themes.All) engine.AddToBuild(ThemeScene.Definition(theme));
        foreach (var scene in ExtraScenes()) engine.AddExtraScene(scene);
    }

    /// <summary>Scenes that load by name but are not part of the game's build list.</summary>
    static IEnumerable<SceneDefinition> ExtraScenes()
    {
        yield return new SceneDefinition("Empty", _ => { });
        yield return Scenes.VehicleDemo.Definition;
        yield return Scenes.RenderDemo.Definition;
        yield return Scenes.PhysicsDemo.Definition;
        yield return Scenes.IconScene.Definition;
    }
}
