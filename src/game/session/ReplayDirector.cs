using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

/// <summary>
/// The cinematic replay camera: plans its cuts once from the car's path and the run's moments (low beside the car
/// on the run-up, trackside at the launch, alongside in the air, close and low at each impact, a slow turn round the
/// wreck at the end), then places the camera for any point of the replay and says how much to slow down there.
/// </summary>
public sealed class ReplayDirector
{
    /// <summary>Seconds of the run the trackside shot starts before the launch, and holds after it.</summary>
    public const float LaunchLead = 0.6f, LaunchHold = 1.4f;

    /// <summary>Seconds of the run an impact shot starts before the hit, and holds after it.</summary>
    public const float ImpactLead = 0.6f, ImpactHold = 1.8f;

    /// <summary>Hits closer than this (seconds) to the one before share its shot.</summary>
    public const float MergeWithin = 0.9f;

    /// <summary>The slowest the camera takes the replay at an impact, and how far (seconds) around it it eases.</summary>
    public const float ImpactRate = 0.35f, SlowWithin = 0.5f;

    readonly Vector3[] _path, _heading;
    readonly float _stepSeconds, _ground;
    readonly List<ReplayShot> _shots = new();
    readonly List<int> _slowAt = new();

    /// <param name="carPath">The car's position at every held step.</param>
    /// <param name="launch">The held step of the launch, or -1.</param>
    /// <param name="impacts">The held steps of the impacts, in order.</param>
    /// <param name="stepSeconds">Run seconds between two held steps.</param>
    public ReplayDirector(Vector3[] carPath, int launch, IReadOnlyList<int> impacts, float stepSeconds)
    {
        _path = carPath;
        _stepSeconds = stepSeconds > 0f && float.IsFinite(stepSeconds) ? stepSeconds : 0.02f;
        int n = carPath.Length;
        _heading = new Vector3[n];
        _ground = n > 0 ? carPath[0].Y : 0f;
        for (int i = 0; i < n; i++) _ground = MathF.Min(_ground, carPath[i].Y);
        Headings();
        Plan(launch, impacts);
    }

    /// <summary>The cuts, in order, covering every held step.</summary>
    public IReadOnlyList<ReplayShot> Shots => _shots;

    /// <summary>The index of the cut showing held step <paramref name="index"/>.</summary>
    public int ShotAt(int index)
    {
        if (_shots.Count == 0) return -1;
        int lo = 0, hi = _shots.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_shots[mid].From <= index) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>How fast the camera wants the replay at <paramref name="cursor"/>: 1, easing to <see cref="ImpactRate"/> at each impact it cuts to.</summary>
    public float RateAt(double cursor)
    {
        float rate = 1f;
        for (int i = 0; i < _slowAt.Count; i++)
        {
            float d = (float)Math.Abs(cursor - _slowAt[i]) * _stepSeconds;
            if (d >= SlowWithin) continue;
            float t = MathF.Max(0f, (d - 0.15f) / (SlowWithin - 0.15f));
            float r = ImpactRate + (1f - ImpactRate) * t * t * (3f - 2f * t);
            rate = MathF.Min(rate, r);
        }
        return rate;
    }

    /// <summary>Where the camera is and where it looks at <paramref name="cursor"/>, with the car at <paramref name="car"/>.</summary>
    public void Place(double cursor, Vector3 car, out Vector3 position, out Quaternion rotation, out float fieldOfView)
    {
        int n = _path.Length;
        int index = n == 0 ? 0 : (int)Math.Clamp(cursor, 0, n - 1);
        var shot = _shots.Count > 0 ? _shots[ShotAt(index)] : new ReplayShot(0, 0, ReplayShotKind.LowChase, car);
        Vector3 h = n == 0 ? Vector3.UnitZ : _heading[index];
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, h));
        Vector3 target = car + Vector3.UnitY * 0.4f;
        switch (shot.Kind)
        {
            case ReplayShotKind.LowChase:
                position = car - h * 6.5f + side * 2.4f + Vector3.UnitY * 0.8f;
                target += h * 2f;
                fieldOfView = 55f;
                break;
            case ReplayShotKind.Flyby:
                position = car + side * 8f - h * 2f + Vector3.UnitY * 2f;
                fieldOfView = 50f;
                break;
            case ReplayShotKind.Wide:
            {
                float turn = (float)(cursor - shot.From) * _stepSeconds * 0.3f;
                var round = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                position = car + Vector3.Transform(-h, round) * 11f + side * 2f + Vector3.UnitY * 4.5f;
                fieldOfView = 45f;
                break;
            }
            default:
                // A fixed camera: it pans with the car and zooms to keep it about the same size on screen.
                position = shot.Anchor;
                float far = Vector3.Distance(position, target);
                fieldOfView = Math.Clamp(2f * MathF.Atan(5f / MathF.Max(far, 0.1f)) * (180f / MathF.PI), 18f, 65f);
                break;
        }
        // Never under the ground the car drove on.
        position.Y = MathF.Max(position.Y, _ground + 0.3f);
        var look = target - position;
        rotation = look.LengthSquared() > 1e-6f ? Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Quaternion.Identity;
    }

    int Steps(float seconds) => (int)MathF.Round(seconds / _stepSeconds);

    // The direction the car goes, over half a second, along the ground: steady while it tumbles. Before the car
    // first moves it faces the way it is about to go.
    void Headings()
    {
        int n = _path.Length, w = Math.Max(1, Steps(0.25f));
        Vector3 last = Vector3.UnitZ;
        int firstMove = -1;
        for (int i = 0; i < n; i++)
        {
            Vector3 d = _path[Math.Min(n - 1, i + w)] - _path[Math.Max(0, i - w)];
            d.Y = 0f;
            if (d.LengthSquared() > 0.09f)
            {
                last = Vector3.Normalize(d);
                if (firstMove < 0) firstMove = i;
            }
            _heading[i] = last;
        }
        for (int i = 0; i < firstMove; i++) _heading[i] = _heading[firstMove];
    }

    void Plan(int launch, IReadOnlyList<int> impacts)
    {
        int n = _path.Length;
        if (n == 0) return;
        int at = 0;
        void Add(int from, int to, ReplayShotKind kind, Vector3 anchor)
        {
            from = Math.Max(from, at);
            to = Math.Min(to, n - 1);
            if (to < from) return;
            if (from > at) _shots.Add(new ReplayShot(at, from - 1, _shots.Count == 0 || launch < 0 || at <= launch ? ReplayShotKind.LowChase : ReplayShotKind.Flyby, default));
            _shots.Add(new ReplayShot(from, to, kind, anchor));
            at = to + 1;
        }

        if (launch >= 0 && launch < n)
        {
            Vector3 h = _heading[launch], side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, h));
            // Well off to the side of the ramp's lip and higher than it, so its side does not hide the car: the car
            // comes up the ramp towards the camera and flies past it.
            var anchor = _path[launch] + h * 2f + side * 13f;
            anchor.Y = _path[0].Y + 5.5f;
            Add(launch - Steps(LaunchLead), launch + Steps(LaunchHold), ReplayShotKind.Trackside, anchor);
        }

        bool left = false;
        for (int k = 0; k < impacts.Count; k++)
        {
            int hit = impacts[k];
            // A hit inside an earlier cut (the trackside shot) is already on screen.
            if (hit < at || hit >= n) continue;
            int end = hit + Steps(ImpactHold), last = hit;
            // Hits that follow close on each other stay in one shot.
            while (k + 1 < impacts.Count && impacts[k + 1] - last < Steps(MergeWithin))
            {
                last = impacts[++k];
                end = Math.Max(end, last + Steps(ImpactHold * 0.6f));
            }
            Vector3 h = _heading[hit], side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, h));
            left = !left;
            var anchor = _path[hit] + h * 5f + side * (left ? -3.5f : 3.5f);
            anchor.Y = MathF.Max(_path[hit].Y, _ground) + 0.9f; // low, but over a cone in front of it
            int before = _shots.Count;
            Add(hit - Steps(ImpactLead), end, ReplayShotKind.Impact, anchor);
            if (_shots.Count > before) _slowAt.Add(hit);
        }

        if (at < n)
        {
            bool anything = _shots.Count > 0;
            _shots.Add(new ReplayShot(at, n - 1, anything ? ReplayShotKind.Wide : ReplayShotKind.LowChase, default));
        }
    }
}
