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
/// quick, a stronger booster), the Hauler van, the Dasher rally car and the Mammoth monster truck, each with a
/// flip counter.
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

    /// <summary>
    /// Speed rating 0..1 of a vehicle for the garage's gauge: the push its four driven wheels can give per tonne
    /// (torque over tyre radius), so big tyres need big torque to rate the same.
    /// </summary>
    public static float SpeedRating(C_CarController car)
    {
        float mass = car.GetComponent<RigidBody>()?.Mass ?? 1500f;
        float radius = car.wheels is { Length: > 0 } w && w[0].wheelCollider is { } wc ? wc.Radius : 0.38f;
        float push = 4f * car.motorTorque / MathF.Max(radius, 0.1f) / mass;
        return Math.Clamp(push / 8f, 0.1f, 1f);
    }

    /// <summary>
    /// Handling rating 0..1: how readily the car answers in the air and on landing. Light cars with a strong
    /// booster for their weight rate high; heavy ones and ones riding high on their wheels rate low.
    /// </summary>
    public static float HandlingRating(C_CarController car)
    {
        float mass = car.GetComponent<RigidBody>()?.Mass ?? 1500f;
        float mount = car.wheels is { Length: > 0 } w && w[0].wheelCollider is { } wc ? wc.Transform.LocalPosition.Y : 0.56f;
        return Math.Clamp(0.45f + car.boostTorque / mass * 0.25f - (mass - 1500f) / 3000f - 0.3f * (mount - 0.56f), 0.1f, 1f);
    }

    // The template as the designer finishes it after the authoring set-up: a flip counter on every player vehicle.
    // Templates are built once and shared, so this is done only the first time.
    static C_CarController Dressed(VehicleTemplates.Recipe recipe)
    {
        var car = VehicleTemplates.Build(recipe);
        if (car.GetComponent<Checkrotation>() == null) car.GameObject.AddComponent<Checkrotation>();
        return car;
    }
}
