using Wreckfield.Content.Templates;
using Wreckfield.Game.Progress;
using Wreckfield.Platform;

namespace Wreckfield.Content;

/// <summary>The two shared data assets, built the first time the game asks for them.</summary>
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
            playerTag = "Player",
            playerLayer = "PlayerVehicle",
            obstacleLayer = "Obstacle",
            wheelColliderLayer = "WheelCollider",
            SkidmarksManager = EffectTemplates.SkidmarksManager,
            collisionParticles = EffectTemplates.Sparks,
            speedingParticles = EffectTemplates.SpeedStreaks,
            wheelParticles = EffectTemplates.WheelDust,
            boostParticles = EffectTemplates.BoostFlame,
            // The sound clips join as the sound work lands.
        });
        Assets.Register(nameof(C_PlayerVehicles), () => new C_PlayerVehicles
        {
            vehicles = VehicleTemplates.Recipes
                .Select(r => new C_PlayerVehicles.Vehicles { carController = VehicleTemplates.Build(r), price = r.Price })
                .ToArray(),
        });
    }
}
