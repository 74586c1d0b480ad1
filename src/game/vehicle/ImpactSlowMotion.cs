using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The crash worth watching: at the run's first hard impact after the launch, game time eases down to a quarter
/// for a moment of real time and back, while the chase camera draws in; a second hard impact later in the run may
/// do it once more. Only the time scale changes: the physics steps are the same fixed steps, so the run's outcome
/// does not depend on it. Sits on the player's vehicle beside its <see cref="C_CarController"/>.
/// </summary>
public sealed class ImpactSlowMotion : Component
{
    /// <summary>Closing speed of the two sides (km/h) that makes a hit hard.</summary>
    public float hardImpactKmh = 40f;

    /// <summary>The time scale at the slowest.</summary>
    public float slowScale = 0.25f;

    /// <summary>Real seconds from the impact until time runs at full speed again.</summary>
    public float realSeconds = 0.6f;

    /// <summary>Real seconds of easing down at the start and back up at the end.</summary>
    public float easeIn = 0.08f, easeOut = 0.22f;

    /// <summary>Most slow-motion moments per run.</summary>
    public int maxPerRun = 2;

    /// <summary>Real seconds after one moment ends before another may start.</summary>
    public float gapSeconds = 1f;

    /// <summary>How far the camera draws in towards the crash at the slowest, metres.</summary>
    public float drawIn = 3f;

    [NonSerialized] int _count;
    [NonSerialized] float _t = -1f;
    [NonSerialized] float _sinceEnd = float.MaxValue;
    [NonSerialized] Transform? _camera;
    [NonSerialized] Vector3 _cameraRest;

    /// <summary>The player's switch (on unless turned off in the settings).</summary>
    public static bool Setting => Prefs.GetInt(ProgressKeys.Slowmotion, 1) != 0;

    /// <summary>Turns slow motion on or off for every run from now on.</summary>
    public static void SetSetting(bool on) => Prefs.SetInt(ProgressKeys.Slowmotion, on ? 1 : 0);

    /// <summary>True while a slow-motion moment plays.</summary>
    public bool Active => _t >= 0f;

    /// <summary>Moments started this run.</summary>
    public int Count => _count;

    /// <summary>The time scale a moment gives <paramref name="t"/> real seconds after its impact.</summary>
    public float ScaleAt(float t)
    {
        if (t < 0f || t >= realSeconds) return 1f;
        float k = t < easeIn ? t / easeIn
            : t > realSeconds - easeOut ? (realSeconds - t) / easeOut
            : 1f;
        k = k * k * (3f - 2f * k); // smooth at both ends
        return 1f + (slowScale - 1f) * k;
    }

    protected override void OnCollisionStart(Collision collision)
    {
        if (Active || _count >= maxPerRun || _sinceEnd < gapSeconds || !Setting) return;
        var car = GetComponent<C_CarController>();
        var gm = C_GameManager.Instance;
        if (car == null || gm == null || gm.playerVehicle != car || !gm.gameStarted || !car.Islaunched || car.isControllable) return;
        // The car's own doors and bumpers knocking on its body are no impact.
        if (collision.GameObject is not { } other || other.Tag == "Launcher" || other.Transform.IsChildOf(Transform)) return;
        float closing = collision.RelativeVelocity.Length() * 3.6f;
        if (!(closing >= hardImpactKmh)) return;

        _count++;
        _t = 0f;
        _camera = gm.playerCamera?.cam?.Transform;
        if (_camera != null) _cameraRest = _camera.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (!Active)
        {
            if (_sinceEnd < float.MaxValue) _sinceEnd += Time.UnscaledDeltaTime;
            return;
        }
        var gm = C_GameManager.Instance;
        // The pause panel holds time at 0 and gives it back at 1: the moment waits while paused and takes over again after.
        if (gm != null && gm.isPaused) return;
        if (gm == null || !gm.gameStarted) { End(); return; }

        _t += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        if (_t >= realSeconds) { End(); return; }
        float scale = ScaleAt(_t);
        Time.TimeScale = scale;
        if (_camera != null)
        {
            float k = (1f - scale) / (1f - slowScale);
            _camera.LocalPosition = _cameraRest + Vector3.Transform(Vector3.UnitZ, _camera.LocalRotation) * (drawIn * k);
        }
    }

    protected override void OnDisabled()
    {
        if (Active) End();
    }

    void End()
    {
        _t = -1f;
        _sinceEnd = 0f;
        var gm = C_GameManager.Instance;
        if (gm == null || !gm.isPaused) Time.TimeScale = 1f;
        if (_camera != null) _camera.LocalPosition = _cameraRest;
        _camera = null;
    }
}
