using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The weather of a place: an emitter hung on the camera that fills a box of air in front of it, so flakes,
/// drops or embers are always around the player however far the car flies. They live in the world, so the
/// camera moves through them.
/// </summary>
public static class WeatherEffects
{
    /// <summary>Hangs the weather on a camera; nothing for clear air. Returns the emitter, if any.</summary>
    public static ParticleEmitter? Attach(Weather weather, Transform camera)
    {
        if (weather == Weather.Clear) return null;
        var go = new GameObject("Weather " + weather, camera);
        var e = go.AddComponent<ParticleEmitter>();
        e.SimulationSpace = SimulationSpace.World;
        e.Shape = EmitterShape.Box;
        e.StartSpin = new FloatRange(-60f, 60f);
        // The emitter's +z is the direction the particles set off in; the box is thin along it.
        switch (weather)
        {
            case Weather.Snow:
                Pose(go, new Vector3(0f, 12f, 18f), new Vector3(90f, 0f, 0f));
                e.BoxSize = new Vector3(60f, 50f, 2f);
                e.RateOverTime = 170f; e.MaxParticles = 900;
                e.Lifetime = new FloatRange(4f, 5.5f); e.StartSpeed = new FloatRange(1.6f, 3f);
                e.StartSize = new FloatRange(0.08f, 0.16f);
                e.ColorOverLife = Fade(Color.Rgb(255, 255, 255, 230));
                e.Drag = 0.1f;
                break;
            case Weather.Drizzle:
            case Weather.Storm:
                bool storm = weather == Weather.Storm;
                Pose(go, new Vector3(0f, 14f, 16f), new Vector3(storm ? 72f : 86f, 0f, storm ? 14f : 0f));
                e.BoxSize = new Vector3(50f, 46f, 2f);
                e.RateOverTime = storm ? 420f : 160f; e.MaxParticles = storm ? 700 : 300;
                e.Lifetime = new FloatRange(0.8f, 1.1f); e.StartSpeed = new FloatRange(18f, 24f);
                e.StartSize = new FloatRange(0.02f, 0.035f);
                e.RenderMode = ParticleRenderMode.Stretched; e.StretchPerSpeed = 0.05f;
                e.StartSpin = new FloatRange(0f, 0f);
                e.ColorOverLife = Fade(Color.Rgb(200, 214, 230, 150));
                break;
            case Weather.Embers:
                Pose(go, new Vector3(0f, -4f, 16f), new Vector3(-90f, 0f, 0f));
                e.BoxSize = new Vector3(50f, 40f, 1f);
                e.RateOverTime = 70f; e.MaxParticles = 400;
                e.Lifetime = new FloatRange(3f, 5f); e.StartSpeed = new FloatRange(0.8f, 2.4f);
                e.StartSize = new FloatRange(0.05f, 0.12f);
                e.Blend = ParticleBlend.Additive;
                e.ColorOverLife = new ColorGradient((0f, Color.Rgb(255, 220, 120, 0)), (0.15f, Color.Rgb(255, 160, 60)), (0.7f, Color.Rgb(255, 80, 20, 200)), (1f, Color.Rgb(120, 20, 10, 0)));
                e.GravityModifier = -0.02f;
                break;
            case Weather.Fireflies:
            case Weather.Motes:
                bool motes = weather == Weather.Motes;
                Pose(go, new Vector3(0f, -2f, 16f), new Vector3(-90f, 0f, 0f));
                e.BoxSize = new Vector3(46f, 40f, 3f);
                e.RateOverTime = motes ? 60f : 35f; e.MaxParticles = 300;
                e.Lifetime = new FloatRange(3f, 6f); e.StartSpeed = new FloatRange(0.2f, motes ? 1.6f : 0.7f);
                e.StartSize = new FloatRange(0.05f, 0.1f);
                e.Blend = ParticleBlend.Additive;
                var glow = motes ? Color.Rgb(80, 240, 255) : Color.Rgb(220, 255, 120);
                e.ColorOverLife = new ColorGradient((0f, glow with { A = 0f }), (0.3f, glow), (0.6f, glow with { A = 0.4f }), (1f, glow with { A = 0f }));
                break;
            case Weather.Dust:
            case Weather.MoonDust:
                bool moon = weather == Weather.MoonDust;
                Pose(go, new Vector3(-20f, 1.5f, 16f), new Vector3(0f, 90f, 0f));
                e.BoxSize = new Vector3(50f, 6f, 2f);
                // Small wisps: big soft quads near the camera would cover the screen many times over.
                e.RateOverTime = moon ? 18f : 28f; e.MaxParticles = 200;
                e.Lifetime = new FloatRange(3f, 5f); e.StartSpeed = new FloatRange(moon ? 0.5f : 5f, moon ? 1.5f : 9f);
                e.StartSize = new FloatRange(0.15f, 0.4f); e.SizeEnd = 1.6f;
                var dust = moon ? Color.Rgb(200, 200, 206, 70) : Color.Rgb(226, 196, 150, 90);
                e.ColorOverLife = new ColorGradient((0f, dust with { A = 0f }), (0.3f, dust), (1f, dust with { A = 0f }));
                break;
        }
        return e;
    }

    static void Pose(GameObject go, Vector3 local, Vector3 euler)
    {
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = Mathx.Euler(euler);
    }

    static ColorGradient Fade(Color c) => new((0f, c with { A = 0f }), (0.1f, c), (0.85f, c), (1f, c with { A = 0f }));
}
