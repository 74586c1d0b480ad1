using System.Numerics;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

// What follows the playback beside the poses: the particles' clock, sparks at the impacts as the replay passes
// them going forwards, and the crash sound there when it plays at 1×. Going backwards the particles hold still and
// the run's own (sparks, dust, smoke on the car and the obstacles) go: they belong to a later moment than the one
// shown, and flying on forwards they would run against the replay's time. The weather stays, held.
public sealed partial class C_ReplayViewer
{
    /// <summary>Sparks each of the car's spark emitters throws at an impact the replay passes.</summary>
    public const int ImpactSparks = 12;

    [NonSerialized] ParticleSystemUpdater? _particles;
    [NonSerialized] AudioSource? _sound;
    [NonSerialized] C_CarController? _car;
    [NonSerialized] int _impactsPassed;
    [NonSerialized] readonly List<ParticleEmitter> _runEmitters = new();

    /// <summary>Impacts the replay has passed playing forwards since it opened (sparks thrown for each).</summary>
    public int ImpactsPassed => _impactsPassed;

    /// <summary>How fast the particles move now against real time (0 while paused or playing backwards).</summary>
    public float EffectsRate => _playing && !_reverse && _rec != null
        ? Speed * MathF.Min(_rec.ScaleAt(Math.Clamp(_index, 0, _rec.StepCount - 1)), CameraRate(_cursor))
        : 0f;

    void BeginEffects()
    {
        _particles = GameObject.Engine?.GetSystem<ParticleSystemUpdater>();
        var car = _vehicleId >= 0 ? _rec!.TransformOf(_vehicleId) : null;
        _car = car?.GameObject.GetComponent<C_CarController>() ?? C_GameManager.Instance?.playerVehicle;
        _impactsPassed = 0;
        _runEmitters.Clear();
        for (int id = 0; id < _rec!.TrackedCount; id++)
            if (id != _cameraId && _rec.TransformOf(id) is { } t) t.GameObject.GetComponentsInChildren(_runEmitters, includeInactive: true);
        // The replay opens before the run's end: what the run left flying is from later on.
        ClearRunParticles();
        if (_sound == null)
        {
            var go = new GameObject("ReplaySound", Transform);
            _sound = go.AddComponent<AudioSource>();
            _sound.PlayOnAwake = false;
            _sound.SpatialBlend = 0f;
            _sound.IgnoreListenerPause = true;
        }
        UpdateEffectsClock();
    }

    void EndEffects()
    {
        // Back to game time: the finish screen's particles go on as they were.
        if (_particles != null) _particles.RealTimeRate = null;
        if (_sound is { Exists: true }) _sound.Stop();
        _runEmitters.Clear();
    }

    // The replay went back in time: what the run's emitters show happened later.
    void ClearRunParticles()
    {
        for (int i = 0; i < _runEmitters.Count; i++)
            if (_runEmitters[i] is { Exists: true } e) e.Clear();
    }

    void UpdateEffectsClock()
    {
        if (_particles != null) _particles.RealTimeRate = EffectsRate;
    }

    // Marks passed going forwards while playing: a seek, or playing backwards, passes them silently.
    void PassMarks(double before, double after)
    {
        if (after <= before || _reverse) return;
        for (int m = 0; m < _marks.Length; m++)
        {
            var mark = _marks[m];
            if (mark.kind != ReplayMarkKind.Impact || mark.index <= before || mark.index > after) continue;
            _impactsPassed++;
            Sparks();
            if (Speed == 1f) CrashSound(m);
        }
    }

    void Sparks()
    {
        if (_car?.contactParticles is not { Length: > 0 } emitters) return;
        var body = _car.Transform;
        // The contact point is not recorded: the sparks come off the car's nose, where it hit.
        Vector3 at = body.Position + body.Forward * 1.6f + Vector3.UnitY * 0.3f;
        foreach (var e in emitters)
        {
            if (e is not { Exists: true }) continue;
            e.Transform.Position = at;
            e.Burst(ImpactSparks);
        }
    }

    void CrashSound(int mark)
    {
        if (_car?.crashClip is not { Length: > 0 } clips || _sound is not { Exists: true } sound) return;
        // Not the run's random source: watching a replay must not change what the game draws next.
        if (clips[mark % clips.Length] is { } clip) sound.PlayOneShot(clip, 0.9f);
    }
}
