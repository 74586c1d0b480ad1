using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// What the scene editor does when a vehicle component is first added to a template: it finds or makes the
/// centre-of-mass marker, hangs the shared booster, spark and speed effects on the vehicle, points the wheel dust
/// at the shared template and copies the sound clips, all from the settings asset. A template builder calls it
/// once and then adjusts what it wants otherwise, as a designer would.
/// </summary>
public static class VehicleAuthoring
{
    /// <summary>Fills a vehicle template from the settings.</summary>
    public static void FirstTimeSetup(C_CarController car, C_Settings settings)
    {
        var go = car.GameObject;
        var t = go.Transform;
        Log.Info("First time setup for " + go.Name);

        // A template has no scene to search: its own hierarchy is where the marker can be.
        var com = FindActive(t, "COM");
        if (com == null)
        {
            com = new GameObject("COM", t);
            com.Transform.LocalPosition = Vector3.Zero;
            com.Transform.LocalRotation = Quaternion.Identity;
            com.Transform.LocalScale = Vector3.One;
        }
        car.COM = com;

        var flip = Mathx.Euler(0f, 180f, 0f);
        car.boostParticles = new ParticleEmitter[2];
        for (int i = 0; i < 2; i++)
        {
            var flame = Copy(settings.boostParticles, t);
            if (flame == null) continue;
            flame.Transform.LocalRotation = t.Rotation * flip;
            flame.Transform.LocalPosition += 3f * flame.Transform.Forward;
            car.boostParticles[i] = flame.GetComponent<ParticleEmitter>()!;
        }

        car.contactParticles = new ParticleEmitter[2];
        for (int i = 0; i < 2; i++)
        {
            var sparks = Copy(settings.collisionParticles, t);
            if (sparks != null) car.contactParticles[i] = sparks.GetComponent<ParticleEmitter>()!;
        }

        var streaks = Copy(settings.speedingParticles, t);
        if (streaks != null)
        {
            streaks.Transform.LocalRotation = t.Rotation * flip;
            car.speedingParticles = streaks.GetComponent<ParticleEmitter>();
        }

        car.wheelParticles = settings.wheelParticles?.GetComponent<ParticleEmitter>();

        car.engineClip = settings.engineClip;
        car.engineStartClip = settings.engineStartClip;
        car.nosClip = settings.boostClip;
        car.skidClip = settings.wheelSkidClip;
        car.windClip = settings.windClip;
        car.crashClip = (Wreckfield.Platform.Audio.AudioClip[])settings.crashClip.Clone();

        if (go.GetComponent<RigidBody>() == null)
        {
            var body = go.AddComponent<RigidBody>();
            body.Mass = 1500f;
            body.Drag = 0f;
            body.AngularDrag = 0f;
        }
    }

    static GameObject? Copy(GameObject? template, Transform parent) =>
        template == null ? null : GameObject.Instantiate(template, parent.Position, parent.Rotation, parent);

    static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var c in t.Children) { var f = FindActive(c, name); if (f != null) return f; }
        return null;
    }
}
