using System.Numerics;
using Wreckfield.Content.Sound;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content;

/// <summary>
/// The two shared data assets, built the first time the game asks for them. The vehicle list is the roster in
/// garage order: the Crasher, then the Bruiser (heavy, slow to pick up, ploughs through) and the Hotrod (light,
/// quick, a stronger booster), each dressed with its own body parts and a flip counter.
/// </summary>
public static class GameAssets
{
    /// <summary>Layers the game names (physics reads the collision matrix by these numbers).</summary>
    public const int PlayerVehicleLayer = 8, ObstacleLayer = 9, WheelColliderLayer = 10;

    public static void Register()
    {
        Assets.Register(nameof(C_Settings), () => new C_Settings
        {
            isMobileController = false,
            targetFrameRate = 60,
            // No file store serves a catalogue for this build yet: the promotion scene goes straight on.
            promotionHost = "",
            playerTag = "Player",
            playerLayer = "PlayerVehicle",
            obstacleLayer = "Obstacle",
            wheelColliderLayer = "WheelCollider",
            SkidmarksManager = EffectTemplates.SkidmarksManager,
            collisionParticles = EffectTemplates.Sparks,
            speedingParticles = EffectTemplates.SpeedStreaks,
            wheelParticles = EffectTemplates.WheelDust,
            boostParticles = EffectTemplates.BoostFlame,
            engineClip = SoundBank.EngineLoop,
            engineStartClip = SoundBank.EngineStart,
            boostClip = SoundBank.BoosterRoar,
            wheelSkidClip = SoundBank.TyreSkid,
            windClip = SoundBank.Wind,
            crashClip = [SoundBank.CrashMetal, SoundBank.CrashThud, SoundBank.CrashGlass],
            purchaseClip = SoundBank.PurchaseClick,
            countingPointsAudioClip = SoundBank.CountTick,
            labelSlideAudioClip = SoundBank.SlideWhoosh,
        });
        Assets.Register(nameof(C_PlayerVehicles), () => new C_PlayerVehicles
        {
            vehicles = VehicleTemplates.Recipes
                .Select(r => new C_PlayerVehicles.Vehicles { carController = Dressed(r), price = r.Price })
                .ToArray(),
        });
    }

    /// <summary>Speed rating 0..1 of a vehicle for the garage's gauge: drive torque per tonne.</summary>
    public static float SpeedRating(C_CarController car)
    {
        float mass = car.GetComponent<RigidBody>()?.Mass ?? 1500f;
        return Math.Clamp(car.motorTorque / mass * 0.62f, 0.1f, 1f);
    }

    /// <summary>Handling rating 0..1: lighter cars with stronger brakes and booster answer quicker.</summary>
    public static float HandlingRating(C_CarController car)
    {
        float mass = car.GetComponent<RigidBody>()?.Mass ?? 1500f;
        return Math.Clamp((car.brakeTorque + car.boostTorque) / mass * 0.3f, 0.1f, 1f);
    }

    // The template as the designer finishes it after the authoring set-up: a flip counter on every player vehicle,
    // and for the two variants their own weight, brakes, booster and body parts. Templates are built once and
    // shared, so this is done only the first time.
    static C_CarController Dressed(VehicleTemplates.Recipe recipe)
    {
        var car = VehicleTemplates.Build(recipe);
        if (car.GetComponent<Checkrotation>() != null) return car;
        car.GameObject.AddComponent<Checkrotation>();
        var body = car.GetComponent<RigidBody>();
        var trim = new Material(recipe.Name.ToLowerInvariant() + " trim") { Smoothness = 0.7f };
        switch (recipe.Name)
        {
            case "Bruiser":
                if (body != null) body.Mass = 1850f;
                car.brakeTorque = 1700f;
                car.boostTorque = 1150f;
                // A bull bar on the nose and a light bar on the roof.
                Part(car, "Bull Bar", MeshFactory.Box(new Vector3(1.7f, 0.5f, 0.12f), CarMeshes.Chrome), trim, new Vector3(0f, 0.72f, 2.28f));
                Part(car, "Bull Bar Post L", MeshFactory.Box(new Vector3(0.1f, 0.1f, 0.3f), CarMeshes.Chrome), trim, new Vector3(-0.7f, 0.62f, 2.15f));
                Part(car, "Bull Bar Post R", MeshFactory.Box(new Vector3(0.1f, 0.1f, 0.3f), CarMeshes.Chrome), trim, new Vector3(0.7f, 0.62f, 2.15f));
                Part(car, "Light Bar", MeshFactory.Box(new Vector3(1.3f, 0.14f, 0.22f), CarMeshes.Dark, Color.Rgb(255, 236, 160)), trim, new Vector3(0f, 1.58f, 0.35f));
                break;
            case "Hotrod":
                if (body != null) body.Mass = 1350f;
                car.brakeTorque = 1300f;
                car.boostTorque = 1350f;
                // A rear wing on two struts and a scoop on the bonnet.
                Part(car, "Rear Wing", MeshFactory.Box(new Vector3(1.8f, 0.07f, 0.45f), CarMeshes.Dark, CarMeshes.Stripe), trim, new Vector3(0f, 1.42f, -1.85f));
                Part(car, "Wing Strut L", MeshFactory.Box(new Vector3(0.07f, 0.5f, 0.12f), CarMeshes.Dark), trim, new Vector3(-0.6f, 1.15f, -1.85f));
                Part(car, "Wing Strut R", MeshFactory.Box(new Vector3(0.07f, 0.5f, 0.12f), CarMeshes.Dark), trim, new Vector3(0.6f, 1.15f, -1.85f));
                Part(car, "Scoop", MeshFactory.Box(new Vector3(0.6f, 0.18f, 0.6f), CarMeshes.Dark), trim, new Vector3(0f, 1.1f, 1.2f));
                break;
        }
        return car;
    }

    static void Part(C_CarController car, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, car.Transform);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
