using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// Keeps a camera out of solid scenery. It looks from what the camera watches (the car) out to where the camera
/// wants to be; where something solid stands in the way (a static collider: the ground, a ramp; or a piece of the
/// scenery, which has no colliders and is tested by its triangles, within its box first) the camera comes in in
/// front of it, far enough off the surface that its near plane stays out of it too. Moving along the line through
/// the car keeps the car where it was on screen.
/// <para>
/// The camera is never left behind something, but it rarely has to jump: it also looks along the line where the
/// view will be a moment from now, at the pace the car and the camera move, and starts to come in before a wall
/// reaches the line. When the way clears it eases back out from rest (after <see cref="HoldSeconds"/>), so a line
/// that grazes an edge (in one frame, out the next) does not shake it back and forth. A camera with nothing in its
/// way is exactly where it wanted to be.
/// </para>
/// Flying debris and anything the car can push or break do not count (bodies that move, the car, its wheels, the
/// pieces of walls): the camera would twitch at every one. Nothing here allocates once <see cref="Begin"/> is done.
/// </summary>
public sealed class CameraSightLine
{
    /// <summary>How far off what is in the way the camera stays, and the nearest it comes to what it watches.</summary>
    public const float Margin = 0.5f, MinDistance = 1.5f;

    /// <summary>Seconds the camera takes to ease most of the way back out once the view clears.</summary>
    public const float EaseOutSeconds = 0.4f;

    /// <summary>Seconds the camera takes to come most of the way in towards a wall that is about to cross the view.</summary>
    public const float EaseInSeconds = 0.3f;

    /// <summary>How far ahead (seconds at the present pace) the camera looks for walls about to cross the view.</summary>
    public const float LookAheadSeconds = 0.4f;

    /// <summary>The share of the distance the look ahead finds clear that the camera comes in to.</summary>
    public const float LookAheadShare = 0.85f;

    /// <summary>A view that moves further than this between two frames is a cut (or a jump): no easing across it.</summary>
    public const float CutDistance = 4f;

    /// <summary>
    /// Seconds the view must stay clear before the camera starts back out. With none, a line that grazes an edge
    /// (in one frame, out the next) moves the camera in and out by a few centimetres; with a little, not at all.
    /// </summary>
    public float HoldSeconds { get; init; }

    // Hits at a grazing angle back the camera off further along the line, up to this many margins.
    const float MostBackOff = 4f;

    // A scenery mesh where it stands: its world box, the way from the world into its own axes, and back for normals;
    // the sides of its faces that are drawn (1 the front, -1 the back of a mirrored piece, 0 both).
    readonly record struct Piece(Bounds Box, Mesh Mesh, Matrix4x4 ToLocal, Matrix4x4 NormalToWorld, int Sides);

    readonly List<Piece> _pieces = new();
    readonly List<MeshRenderer> _found = new();

    // The pieces filed by ground cells (x along, z down the rows), in one array with each cell's start; the pieces
    // no cell holds; and the last line that tested each piece.
    const float GridCell = 12f;
    const float MostCells = 64f;
    const long MostGridCells = 1 << 18;
    float _gridX0, _gridZ0;
    int _nx, _nz;
    int[] _cellStart = [0], _cellItems = [], _seen = [];
    readonly List<int> _everywhere = new();
    int _query;
    readonly Func<Collider, bool> _solid;
    PhysicsWorld? _physics;
    uint _mask = PhysicsWorld.AllLayers;
    // The distance the camera is held to (infinite while nothing holds it) and how fast that distance is changing.
    float _allowed = float.PositiveInfinity, _pace, _clearFor;
    Vector3 _lastWanted = new(float.NaN), _lastTarget;

    public CameraSightLine() => _solid = static c => c.AttachedRigidbody is not { IsKinematic: false };

    /// <summary>Scenery meshes taken in (for tests and the log).</summary>
    public int PieceCount => _pieces.Count;

    /// <summary>True while something in the way holds the camera nearer than it wants to be.</summary>
    public bool Holding => float.IsFinite(_allowed);

    /// <summary>Takes the scene's solid things in: its physics and the meshes of the pieces under its "Scenery" roots.</summary>
    public void Begin(Scene? scene)
    {
        _pieces.Clear();
        Reset();
        _physics = scene?.PhysicsIfAny;
        // The car, its wheels and the walls' pieces are what the camera looks at, not what it hides behind.
        _mask = PhysicsWorld.AllLayers & ~Layers.GetMask("PlayerVehicle", "WheelCollider", "Fragment");
        _found.Clear();
        if (scene != null)
            foreach (var root in scene.RootTransforms)
                if (root.GameObject.Name == "Scenery") root.GameObject.GetComponentsInChildren(_found);
        foreach (var r in _found)
        {
            if (r.DrawnMesh is not { VertexCount: > 0, TriangleCount: > 0 } mesh) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            int sides = r.SharedMaterial is { DoubleSided: true } ? 0 : toWorld.GetDeterminant() < 0f ? -1 : 1;
            _pieces.Add(new Piece(mesh.Bounds.Transformed(toWorld), mesh, toLocal, Matrix4x4.Transpose(toLocal), sides));
        }
        _found.Clear();
        BuildGrid();
    }

    /// <summary>Lets go of the scene.</summary>
    public void End()
    {
        _pieces.Clear();
        BuildGrid();
        _physics = null;
        Reset();
    }

    /// <summary>Forgets the eased distance: the next view starts where it may be (a cut to another camera).</summary>
    public void Reset()
    {
        _allowed = float.PositiveInfinity;
        _pace = 0f;
        _clearFor = 0f;
        _lastWanted = new Vector3(float.NaN);
    }

    /// <summary>
    /// Where the camera goes, given where it wants to be and what it watches; <paramref name="dt"/> is the time since
    /// the last view.
    /// </summary>
    public Vector3 Keep(Vector3 target, Vector3 wanted, float dt)
    {
        Vector3 to = wanted - target;
        float d = to.Length();
        if (!float.IsFinite(d) || d < 1e-3f) return wanted;
        Vector3 dir = to / d;
        dt = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        bool cut = !(Vector3.Distance(wanted, _lastWanted) <= CutDistance);

        float now = Reach(target, dir, d, physics: true);
        // Where the line will be a moment from now, as a share of its length laid on today's line.
        float soon = d;
        if (!cut && dt > 0f)
        {
            float ahead = LookAheadSeconds / dt;
            Vector3 t2 = target + (target - _lastTarget) * ahead, w2 = wanted + (wanted - _lastWanted) * ahead;
            Vector3 to2 = w2 - t2;
            float d2 = to2.Length();
            if (float.IsFinite(d2) && d2 > 1e-3f) soon = Reach(t2, to2 / d2, d2, physics: false) / d2 * d;
            // A guess: it comes in a little further than the guess, so that the wall itself, when it reaches the
            // view, rarely has to pull it in the rest of the way at once.
            if (soon < d) soon = MathF.Max(MinDistance, soon * LookAheadShare);
        }
        _lastWanted = wanted;
        _lastTarget = target;

        if (cut)
        {
            // A new view starts where it may be, at rest.
            _allowed = now < d ? now : float.PositiveInfinity;
            _pace = 0f;
            _clearFor = 0f;
        }
        else if (now < d && now <= _allowed)
        {
            // Never behind a wall: in front of it at once, at rest there.
            _allowed = now;
            _pace = 0f;
            _clearFor = 0f;
        }
        else if (Holding || soon < d)
        {
            // A wall about to cross the view starts the camera coming in from where it is.
            if (!Holding)
            {
                _allowed = d;
                _pace = 0f;
                _clearFor = 0f;
            }
            float goal = MathF.Min(now, soon);
            // Coming in for a wall about to cross counts as a wall: the camera waits as long before going out again
            // (the look ahead can lose a wall for a frame or two just before the view meets it).
            if (goal < _allowed) _clearFor = 0f;
            else _clearFor += dt;
            if (goal > _allowed && _clearFor < HoldSeconds) goal = _allowed;
            _allowed = Ease(_allowed, goal, ref _pace, goal < _allowed ? EaseInSeconds : EaseOutSeconds, dt);
            if (_allowed > now)
            {
                _allowed = now;
                _pace = 0f;
            }
            if (_allowed >= d - 1e-3f && now >= d && soon >= d) _allowed = float.PositiveInfinity;
        }
        return Holding && _allowed < d ? target + dir * _allowed : wanted;
    }

    // A critically damped approach of a distance to a goal: "most of the way" (nine tenths) takes about the given seconds.
    static float Ease(float current, float goal, ref float pace, float seconds, float dt) =>
        Mathx.SmoothDamp(current, goal, ref pace, MathF.Max(1e-3f, seconds) * (2f / 3.9f), dt);

    // How far out along the line the camera may stand: its whole length when nothing is in the way, else in front
    // of the first thing it meets, backed off so the camera is a margin off its surface, never nearer than the minimum.
    // Scenery counts where its drawn side faces the car: a car that drives into a hut (scenery does not collide)
    // leaves the camera outside, looking at the hut, not inside it.
    float Reach(Vector3 from, Vector3 dir, float length, bool physics)
    {
        float nearest = length;
        Vector3 normal = default;
        if (physics && _physics != null && _physics.Raycast(from, dir, out RaycastHit hit, length, _solid, _mask) && hit.Distance > 0f)
        {
            nearest = hit.Distance;
            normal = hit.Normal;
        }
        if (_pieces.Count > 0)
        {
            // Each piece once, though it may lie in several of the cells the line passes over.
            if (++_query == int.MaxValue)
            {
                Array.Clear(_seen);
                _query = 1;
            }
            Vector3 end = from + dir * length;
            int x0 = CellX(MathF.Min(from.X, end.X)), x1 = CellX(MathF.Max(from.X, end.X));
            int z0 = CellZ(MathF.Min(from.Z, end.Z)), z1 = CellZ(MathF.Max(from.Z, end.Z));
            if (x0 < _nx && x1 >= 0 && z0 < _nz && z1 >= 0)
                for (int z = Math.Max(0, z0); z <= Math.Min(_nz - 1, z1); z++)
                    for (int x = Math.Max(0, x0); x <= Math.Min(_nx - 1, x1); x++)
                    {
                        int cell = z * _nx + x;
                        for (int j = _cellStart[cell]; j < _cellStart[cell + 1]; j++) Test(_cellItems[j], from, dir, ref nearest, ref normal);
                    }
            for (int j = 0; j < _everywhere.Count; j++) Test(_everywhere[j], from, dir, ref nearest, ref normal);
        }
        if (nearest >= length) return length;
        // A wall met at a slant is nearer the camera sideways than along the line.
        float facing = MathF.Abs(Vector3.Dot(dir, normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : dir));
        float backOff = Margin / MathF.Max(facing, 1f / MostBackOff);
        return MathF.Min(length, MathF.Max(MinDistance, nearest - backOff));
    }

    // The ray against one piece: its box first, then its triangles.
    void Test(int index, Vector3 from, Vector3 dir, ref float nearest, ref Vector3 normal)
    {
        if (_seen[index] == _query) return;
        _seen[index] = _query;
        var p = _pieces[index];
        if (!Enter(p.Box, from, dir, nearest)) return;
        // In the piece's own axes the ray keeps its length parameter: the direction is not made unit again.
        Vector3 o = Vector3.Transform(from, p.ToLocal), d = Vector3.TransformNormal(dir, p.ToLocal);
        var v = p.Mesh.Vertices;
        var tris = p.Mesh.Triangles;
        int best = -1;
        for (int k = 0; k + 2 < tris.Length; k += 3)
            if (Hit(o, d, v[tris[k]], v[tris[k + 1]], v[tris[k + 2]], p.Sides, out float t) && t < nearest)
            {
                nearest = t;
                best = k;
            }
        if (best >= 0)
        {
            Vector3 a = v[tris[best]];
            normal = Vector3.TransformNormal(Vector3.Cross(v[tris[best + 1]] - a, v[tris[best + 2]] - a), p.NormalToWorld);
        }
    }

    int CellX(float x) => (int)MathF.Floor(Math.Clamp((x - _gridX0) / GridCell, -1f, _nx));

    int CellZ(float z) => (int)MathF.Floor(Math.Clamp((z - _gridZ0) / GridCell, -1f, _nz));

    // Files the pieces by the ground cells their boxes stand over, so a line tests only the pieces near it; a piece
    // over too many cells (the far backdrops) is tested by every line, its box turning almost all of them away.
    void BuildGrid()
    {
        _everywhere.Clear();
        _nx = _nz = 0;
        _seen = new int[_pieces.Count];
        _query = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        var small = new List<int>(_pieces.Count);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var b = _pieces[i].Box;
            Vector3 lo = b.Min, hi = b.Max;
            if ((hi.X - lo.X) / GridCell * ((hi.Z - lo.Z) / GridCell) > MostCells || !float.IsFinite(lo.X + lo.Z + hi.X + hi.Z))
            {
                _everywhere.Add(i);
                continue;
            }
            small.Add(i);
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Z);
        }
        if (small.Count == 0) return;
        long nx = (long)((maxX - minX) / GridCell) + 1, nz = (long)((maxZ - minZ) / GridCell) + 1;
        if (nx * nz > MostGridCells)
        {
            _everywhere.AddRange(small);
            return;
        }
        _gridX0 = minX;
        _gridZ0 = minZ;
        _nx = (int)nx;
        _nz = (int)nz;
        var counts = new int[_nx * _nz + 1];
        void Cover(int i, Action<int> each)
        {
            var b = _pieces[i].Box;
            for (int z = CellZ(b.Min.Z); z <= CellZ(b.Max.Z); z++)
                for (int x = CellX(b.Min.X); x <= CellX(b.Max.X); x++)
                    if ((uint)x < (uint)_nx && (uint)z < (uint)_nz) each(z * _nx + x);
        }
        foreach (int i in small) Cover(i, cell => counts[cell + 1]++);
        for (int c = 0; c < _nx * _nz; c++) counts[c + 1] += counts[c];
        _cellStart = counts;
        _cellItems = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        foreach (int i in small) Cover(i, cell => _cellItems[fill[cell]++] = i);
    }

    // Where a ray meets a triangle, if ahead of its origin (Moller and Trumbore's test). A positive determinant is
    // a ray meeting the front (the side the winding faces); <paramref name="sides"/> says which sides count.
    static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, int sides, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f || det * sides < 0f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 1e-4f;
    }

    // True when a ray enters a box before maxT.
    static bool Enter(in Bounds b, Vector3 o, Vector3 d, float maxT)
    {
        float lo = 0f, hi = maxT;
        Vector3 min = b.Min, max = b.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], mn = min[axis], mx = max[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t0 = (mn - oa) / da, t1 = (mx - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo > hi) return false;
        }
        return true;
    }
}
