using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>The vehicle's own set-up when it is made, and its sounds and particle effects each frame.</summary>
public partial class C_CarController
{
    [NonSerialized] C_Skidmarks? skidmarks;
    public ParticleEmitter? wheelParticles;
    public ParticleEmitter? speedingParticles;
    [NonSerialized] AudioSource? engineSource;
    public AudioClip? engineClip;
    [NonSerialized] AudioSource? windClipSource;
    public AudioClip? windClip;
    public AudioClip? engineStartClip;
    [NonSerialized] AudioSource? nosClipSource;
    public AudioClip? nosClip;
    [NonSerialized] AudioSource? skidSource;
    public AudioClip? skidClip;
    public float minEngineSoundPitch = 0.25f;
    public float maxEngineSoundPitch = 1.25f;

    /// <summary>The scene's skidmark builder this vehicle lays marks with (null before set-up).</summary>
    public C_Skidmarks? SkidmarkBuilder => skidmarks;

    /// <summary>The four looping sources, for tests and tools (null until made).</summary>
    public AudioSource? EngineSource => engineSource;
    public AudioSource? WindSource => windClipSource;
    public AudioSource? BoostSource => nosClipSource;
    public AudioSource? SkidSource => skidSource;

    protected override void OnCreated()
    {
        rigid = GetComponent<RigidBody>();
        ApplyCenterOfMass();
        CheckLayers();
        CheckWheelColliders();
        CreateAudioSources();
        CreateParticles();
        PrepareDents();
        CreateParts();
        CreateSkidmarks();
        for (int i = 0; i < boostParticles.Length; i++) if (boostParticles[i] != null) boostParticles[i].Emitting = false;
        for (int i = 0; i < Smokeparticles.Length; i++) if (Smokeparticles[i] != null) Smokeparticles[i].Emitting = false;
    }

    /// <summary>Puts the vehicle on the player layer with the player tag, and its wheels on the wheel layer.</summary>
    public void CheckLayers()
    {
        var settings = C_Settings.Instance;
        string? playerLayer = settings?.playerLayer;
        string? playerTag = settings?.playerTag;
        if (string.IsNullOrEmpty(playerLayer))
        {
            Log.Error("Player Layer is missing in Settings. Go to Wreckfield --> Edit Settings, and set the layer of Player.");
            return;
        }
        if (string.IsNullOrEmpty(playerTag))
        {
            Log.Error("Player Tag is missing in Settings. Go to Wreckfield --> Edit Settings, and set the tag of Player.");
            return;
        }

        var all = new List<GameObject>();
        C_Obstable.Collect(GameObject, all);
        int layer = Layers.NameToLayer(playerLayer);
        if (layer is < 0 or > 31)
        {
            Log.Error("Player Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + playerLayer + "''.");
            int fallback = Layers.NameToLayer("Default");
            foreach (var go in all) go.Layer = fallback;
            return;
        }
        foreach (var go in all)
        {
            go.Layer = layer;
            GameObject.Tag = playerTag;
        }

        var wheelColliders = GetComponentsInChildren<WheelCollider>(true);
        string? wheelLayerName = settings!.wheelColliderLayer;
        int wheelLayer = Layers.NameToLayer(wheelLayerName ?? "");
        if (wheelLayer is < 0 or > 31)
        {
            if (wheelColliders.Length == 0) return;
            Log.Error("WheelCollider Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + wheelLayerName + "''.");
            int fallback = Layers.NameToLayer("Default");
            foreach (var wc in wheelColliders) wc.GameObject.Layer = fallback;
            return;
        }
        foreach (var wc in wheelColliders) wc.GameObject.Layer = wheelLayer;
    }

    /// <summary>Five spin sub-steps at any speed and a 100 kg wheel: stable wheels at the 50 Hz step.</summary>
    public void CheckWheelColliders()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var wc = wheels[i].wheelCollider;
            if (wc == null) continue;
            wc.ConfigureVehicleSubsteps(10f, 5, 5);
            wc.Mass = 100f;
        }
    }

    /// <summary>The engine, wind, booster and skid loops, each silent until the frame's sound step raises it.</summary>
    public void CreateAudioSources()
    {
        if (engineClip != null) engineSource = C_AudioSource.NewAudioSource(GameObject, engineClip.Name, 5f, 50f, 0f, engineClip, true, true, false);
        if (windClip != null) windClipSource = C_AudioSource.NewAudioSource(GameObject, windClip.Name, 5f, 50f, 0f, windClip, true, true, false);
        if (nosClip != null) nosClipSource = C_AudioSource.NewAudioSource(GameObject, nosClip.Name, 5f, 50f, 0f, nosClip, true, true, false);
        if (skidClip != null) skidSource = C_AudioSource.NewAudioSource(GameObject, "Skid Sound AudioSource", 5f, 50f, 0f, skidClip, true, true, false);
    }

    /// <summary>One dust emitter per wheel, made from the shared template and hung on the wheel collider.</summary>
    public void CreateParticles()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheelParticles == null) return;
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc == null) continue;
            var dust = GameObject.Instantiate(wheelParticles.GameObject, wc.Transform.Position, wc.Transform.Rotation);
            w.particles = dust.GetComponent<ParticleEmitter>();
            w.emission = w.particles;
            if (w.particles != null) w.particles.Emitting = false;
            dust.Transform.SetParent(wc.Transform, false);
            dust.Transform.LocalPosition = Vector3.Zero;
            dust.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Finds the scene's skidmark builder, or makes it from the settings' template for the first vehicle.</summary>
    public void CreateSkidmarks()
    {
        skidmarks = Engine.Current?.FindFirst<C_Skidmarks>();
        if (skidmarks != null) return;
        var template = C_Settings.Instance?.SkidmarksManager;
        if (template == null) return;
        skidmarks = GameObject.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity).GetComponent<C_Skidmarks>();
    }

    /// <summary>
    /// Engine fades in on the run-up and out after launch, its pitch rising with speed; wind with speed; the skid
    /// loop with the wheels' slip; the booster loop while the booster fires.
    /// </summary>
    public void Audio()
    {
        float target = isControllable ? 1f : 0f;
        float dt = Time.DeltaTime;
        if (engineSource != null)
        {
            engineSource.Volume = Mathx.Lerp(engineSource.Volume, target, dt);
            engineSource.Pitch = minEngineSoundPitch + (maxEngineSoundPitch - minEngineSoundPitch) * Mathx.Clamp01(speed / 150f);
        }
        if (windClipSource != null) windClipSource.Volume = Mathx.Clamp01(speed / 150f);
        if (skidSource != null) skidSource.Volume = totalSlip;
        // The booster roars while it fires and dies away quickly when released.
        if (nosClipSource != null) nosClipSource.Volume = Mathx.Lerp(nosClipSource.Volume, Isboosterapplied ? 1f : 0f, dt * 8f);
    }

    /// <summary>Dust under slipping wheels, speed streaks with speed, run-up smoke until the launch.</summary>
    public void Particles()
    {
        for (int i = 0; i < wheels.Length; i++)
        {
            var p = wheels[i].particles;
            if (p != null) p.Emitting = wheels[i].slip > 0.5f;
        }
        if (speedingParticles != null) speedingParticles.RateOverTime = 50f * Mathx.Clamp01(speed / 200f);
        if (Islaunched) return;
        for (int i = 0; i < Smokeparticles.Length; i++)
        {
            var smoke = Smokeparticles[i];
            if (smoke == null) continue;
            if (!smoke.Emitting) smoke.Emitting = true;
            smoke.RateOverTime = 5f * Mathx.Clamp01(speed / 50f);
        }
    }

    // ---- copies -----------------------------------------------------------------------------------

    /// <summary>
    /// A vehicle made from a template gets its own wheel and part records pointing at its own colliders, models and
    /// joints (the template's records would otherwise be shared), and starts with no run state.
    /// </summary>
    protected override void OnCopied(Component source)
    {
        var src = (C_CarController)source;
        var from = src.Transform;
        var to = Transform;
        wheels = new Wheel[src.wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var s = src.wheels[i];
            wheels[i] = new Wheel
            {
                wheelCollider = HierarchyMap.Find(s.wheelCollider, from, to),
                wheelModel = HierarchyMap.Find(s.wheelModel, from, to),
                canSteering = s.canSteering,
                canTorque = s.canTorque,
                canBrake = s.canBrake,
            };
        }
        detachableJoints = new DetachableJoint[src.detachableJoints.Length];
        for (int i = 0; i < detachableJoints.Length; i++)
        {
            var s = src.detachableJoints[i];
            detachableJoints[i] = new DetachableJoint { joint = HierarchyMap.Find(s.joint, from, to), strength = s.strength };
        }
        originalMeshData = Array.Empty<originalMeshVerts>();
        localVector = Vector3.Zero;
        _lastCrashSound = float.NegativeInfinity;
        DentedVertices = 0;
    }
}
