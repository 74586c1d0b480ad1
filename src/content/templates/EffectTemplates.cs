using System.Numerics;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The shared vehicle effects, built once as templates: crash sparks, wheel dust, booster flames, speed streaks,
/// exhaust smoke and the skidmark builder. The settings asset names them; vehicles copy them.
/// </summary>
public static class EffectTemplates
{
    static GameObject? _sparks, _dust, _flame, _streaks, _smoke, _vent, _skidmarks;

    /// <summary>Hot sparks thrown off at a hit: a burst of short bright streaks that fall.</summary>
    public static GameObject Sparks => _sparks ??= Emitter("Crash Sparks", e =>
    {
        e.RateOverTime = 0f;
        e.MaxParticles = 240;
        e.Lifetime = new FloatRange(0.25f, 0.6f);
        e.StartSpeed = new FloatRange(4f, 11f);
        e.StartSize = new FloatRange(0.05f, 0.1f);
        e.StartColor = Color.Rgb(255, 214, 120);
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(255, 250, 210)), (0.4f, Color.Rgb(255, 170, 60)), (1f, Color.Rgb(200, 60, 20, 0)));
        e.GravityModifier = 1.2f;
        e.Drag = 0.6f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.15f;
        e.Blend = ParticleBlend.Additive;
        e.RenderMode = ParticleRenderMode.Stretched;
        e.StretchPerSpeed = 0.035f;
    });

    /// <summary>Dust kicked up by a slipping tyre: soft sandy puffs that swell and fade.</summary>
    public static GameObject WheelDust => _dust ??= Emitter("Wheel Dust", e =>
    {
        e.RateOverTime = 45f;
        e.MaxParticles = 180;
        e.Lifetime = new FloatRange(0.8f, 1.6f);
        e.StartSpeed = new FloatRange(0.6f, 2.2f);
        e.StartSize = new FloatRange(0.45f, 0.8f);
        e.SizeEnd = 2.6f;
        e.StartSpin = new FloatRange(-40f, 40f);
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(214, 190, 150, 170)), (0.5f, Color.Rgb(200, 180, 146, 110)), (1f, Color.Rgb(190, 172, 140, 0)));
        e.GravityModifier = -0.04f;
        e.Drag = 1.2f;
        e.ConeAngle = 55f;
        e.ShapeRadius = 0.25f;
        e.Emitting = false;
    });

    /// <summary>A booster flame: a hot jet along the emitter's +z that moves with the car.</summary>
    public static GameObject BoostFlame => _flame ??= Emitter("Booster Flame", e =>
    {
        e.RateOverTime = 140f;
        e.MaxParticles = 200;
        e.Lifetime = new FloatRange(0.12f, 0.26f);
        e.StartSpeed = new FloatRange(7f, 12f);
        e.StartSize = new FloatRange(0.28f, 0.45f);
        e.SizeEnd = 0.2f;
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(255, 255, 230)), (0.25f, Color.Rgb(120, 190, 255)), (0.6f, Color.Rgb(255, 140, 40, 200)), (1f, Color.Rgb(200, 40, 10, 0)));
        e.ConeAngle = 6f;
        e.ShapeRadius = 0.08f;
        e.SimulationSpace = SimulationSpace.Local;
        e.Blend = ParticleBlend.Additive;
        e.Emitting = false;
    });

    /// <summary>Speed streaks: thin white lines rushing past the car; the vehicle sets their rate from its speed.</summary>
    public static GameObject SpeedStreaks => _streaks ??= Emitter("Speed Streaks", e =>
    {
        e.RateOverTime = 0f;
        e.MaxParticles = 120;
        e.Lifetime = new FloatRange(0.25f, 0.45f);
        e.StartSpeed = new FloatRange(14f, 22f);
        e.StartSize = new FloatRange(0.025f, 0.045f);
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(255, 255, 255, 0)), (0.3f, Color.Rgb(255, 255, 255, 150)), (1f, Color.Rgb(255, 255, 255, 0)));
        e.Shape = EmitterShape.Box;
        e.BoxSize = new Vector3(3.2f, 1.8f, 1f);
        e.Blend = ParticleBlend.Additive;
        e.RenderMode = ParticleRenderMode.Stretched;
        e.StretchPerSpeed = 0.09f;
    });

    /// <summary>Exhaust smoke on the run-up: grey puffs that rise and spread.</summary>
    public static GameObject ExhaustSmoke => _smoke ??= Emitter("Exhaust Smoke", e =>
    {
        e.RateOverTime = 0f;
        e.MaxParticles = 60;
        e.Lifetime = new FloatRange(1.0f, 1.8f);
        e.StartSpeed = new FloatRange(0.6f, 1.2f);
        e.StartSize = new FloatRange(0.2f, 0.35f);
        e.SizeEnd = 3f;
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(120, 120, 124, 150)), (1f, Color.Rgb(170, 170, 174, 0)));
        e.GravityModifier = -0.05f;
        e.Drag = 0.8f;
        e.ConeAngle = 12f;
    });

    /// <summary>Dark smoke curling up from a hot rock: slow, wide puffs that climb and thin out.</summary>
    public static GameObject VentSmoke => _vent ??= Emitter("Vent Smoke", e =>
    {
        e.RateOverTime = 3f;
        e.MaxParticles = 24;
        e.Lifetime = new FloatRange(4f, 6f);
        e.StartSpeed = new FloatRange(0.8f, 1.6f);
        e.StartSize = new FloatRange(0.8f, 1.4f);
        e.SizeEnd = 4f;
        e.StartSpin = new FloatRange(-20f, 20f);
        e.ColorOverLife = new ColorGradient((0f, Color.Rgb(60, 50, 50, 0)), (0.15f, Color.Rgb(70, 60, 58, 150)), (1f, Color.Rgb(110, 100, 96, 0)));
        e.Drag = 0.3f;
        e.ConeAngle = 10f;
    });

    /// <summary>The skidmark builder: one world-space mesh of dark tyre marks whose alpha is their intensity.</summary>
    public static C_Skidmarks SkidmarksManager
    {
        get
        {
            if (_skidmarks != null) return _skidmarks.GetComponent<C_Skidmarks>()!;
            var go = GameObject.CreateTemplate("Skidmarks");
            go.AddComponent<MeshFilter>();
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = SkidmarkMaterial;
            renderer.CastShadows = false;
            go.AddComponent<C_Skidmarks>();
            _skidmarks = go;
            return go.GetComponent<C_Skidmarks>()!;
        }
    }

    /// <summary>Rubber on the road: dark, three-quarters opaque at full slip and fading with the vertex alpha, seen from both sides.</summary>
    public static Material SkidmarkMaterial { get; } = new("skidmarks", Color.Rgb(30, 28, 28, 190)) { Transparent = true, Unlit = true, DoubleSided = true };

    static GameObject Emitter(string name, Action<ParticleEmitter> configure)
    {
        var go = GameObject.CreateTemplate(name);
        var e = go.AddComponent<ParticleEmitter>();
        configure(e);
        return go;
    }
}
