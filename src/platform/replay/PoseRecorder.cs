using System.Buffers.Binary;
using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Replay;

/// <summary>
/// Records the poses of what moves (bodies, wheels, the camera) once a physics step into a ring of fixed size,
/// and marks on the way (a launch, an impact). A step writes only what moved since the step before, so a wreck at
/// rest costs nothing. When the ring is full the oldest steps are folded into a base pose and their room reused:
/// a run longer than the ring keeps its end, and the poses at the ring's start stay whole.
/// </summary>
/// <remarks>
/// All the memory is taken when the recorder is made; <see cref="Capture"/> allocates nothing.
/// A step is a count (u16) then entries of <see cref="EntryBytes"/>: id (u16), position (3 × f32), rotation (4 × i16).
/// </remarks>
public sealed class PoseRecorder
{
    /// <summary>Bytes of one recorded pose.</summary>
    public const int EntryBytes = 2 + 12 + 8;

    /// <summary>Default ring size: a 30 s run with 300 moving bodies takes about 10 MB.</summary>
    public const int DefaultBytes = 16 << 20;

    /// <summary>Most things one recorder follows.</summary>
    public const int MaxTracked = ushort.MaxValue;

    // Smaller moves than these are not worth a pose.
    const float MoveEpsilon = 0.0005f;
    const float TurnEpsilon = 0.9999995f;

    readonly byte[] _ring;
    readonly int[] _frameOffset, _frameLength;
    readonly long[] _frameStep;
    readonly float[] _frameScale, _frameFov;
    int _first, _frames;

    readonly Transform?[] _items;
    readonly string[] _names;
    readonly Vector3[] _lastPos, _basePos;
    readonly Quaternion[] _lastRot, _baseRot;
    readonly bool[] _hasLast, _hasBase;
    int _tracked;

    // What moved in the step being captured.
    readonly int[] _moved;
    readonly Vector3[] _movedPos;
    readonly Quaternion[] _movedRot;

    readonly ReplayMark[] _marks;
    int _firstMark, _markCount;
    long _droppedSteps;

    /// <summary>A recorder with a ring of <paramref name="bytes"/>, room for <paramref name="maxSteps"/> steps and <paramref name="maxTracked"/> things.</summary>
    public PoseRecorder(int bytes = DefaultBytes, int maxSteps = 1 << 16, int maxTracked = 4096, int maxMarks = 1024)
    {
        _ring = new byte[Math.Max(bytes, 1024)];
        maxSteps = Math.Max(maxSteps, 2);
        _frameOffset = new int[maxSteps];
        _frameLength = new int[maxSteps];
        _frameStep = new long[maxSteps];
        _frameScale = new float[maxSteps];
        _frameFov = new float[maxSteps];
        maxTracked = Math.Clamp(maxTracked, 1, MaxTracked);
        _items = new Transform?[maxTracked];
        _names = new string[maxTracked];
        _lastPos = new Vector3[maxTracked];
        _basePos = new Vector3[maxTracked];
        _lastRot = new Quaternion[maxTracked];
        _baseRot = new Quaternion[maxTracked];
        _hasLast = new bool[maxTracked];
        _hasBase = new bool[maxTracked];
        _moved = new int[maxTracked];
        _movedPos = new Vector3[maxTracked];
        _movedRot = new Quaternion[maxTracked];
        _marks = new ReplayMark[Math.Max(maxMarks, 1)];
    }

    /// <summary>Things followed so far.</summary>
    public int TrackedCount => _tracked;

    /// <summary>Steps the ring holds now.</summary>
    public int StepCount => _frames;

    /// <summary>Steps recorded and then folded into the base to make room.</summary>
    public long DroppedSteps => _droppedSteps;

    /// <summary>Size of the ring in bytes.</summary>
    public int CapacityBytes => _ring.Length;

    /// <summary>Bytes the held steps take.</summary>
    public long UsedBytes
    {
        get { long n = 0; for (int i = 0; i < _frames; i++) n += _frameLength[(_first + i) % _frameLength.Length]; return n; }
    }

    /// <summary>The thing an id follows (null for a recording read back from a file).</summary>
    public Transform? TransformOf(int id) => _items[id];

    /// <summary>The name a thing was followed under.</summary>
    public string NameOf(int id) => _names[id];

    /// <summary>The step number of the held step <paramref name="index"/> (0 = the oldest).</summary>
    public long StepAt(int index) => _frameStep[(_first + index) % _frameStep.Length];

    /// <summary>
    /// The time scale the game ran at during held step <paramref name="index"/> (1 at normal speed, 0.25 in slow
    /// motion): a step at 0.25 lasted four times as long on the player's screen.
    /// </summary>
    public float ScaleAt(int index) => _frameScale[(_first + index) % _frameScale.Length];

    /// <summary>The camera's field of view at held step <paramref name="index"/>, in degrees (0 when not recorded).</summary>
    public float FieldOfViewAt(int index) => _frameFov[(_first + index) % _frameFov.Length];

    /// <summary>The marks still inside the ring, oldest first.</summary>
    public int MarkCount => _markCount;

    /// <summary>Mark <paramref name="index"/> (0 = the oldest).</summary>
    public ReplayMark MarkAt(int index) => _marks[(_firstMark + index) % _marks.Length];

    /// <summary>Follows <paramref name="transform"/> from the next step on; its id, or -1 when the recorder is full.</summary>
    public int Track(Transform transform, string name)
    {
        if (_tracked >= _items.Length) return -1;
        _items[_tracked] = transform;
        _names[_tracked] = name;
        return _tracked++;
    }

    /// <summary>
    /// Points an id at a thing of this scene (a recording read back from a file, matched by <see cref="NameOf"/>),
    /// so a replay can place it; false for an id out of range.
    /// </summary>
    public bool Bind(int id, Transform? transform)
    {
        if ((uint)id >= (uint)_tracked) return false;
        _items[id] = transform;
        return true;
    }

    /// <summary>Forgets everything recorded and followed.</summary>
    public void Clear()
    {
        _first = _frames = _tracked = _firstMark = _markCount = 0;
        _droppedSteps = 0;
        Array.Clear(_items);
        Array.Clear(_hasLast);
        Array.Clear(_hasBase);
    }

    /// <summary>Marks a moment of step <paramref name="step"/>; the oldest mark goes when there are too many.</summary>
    public void Mark(long step, ReplayMarkKind kind, int value = 0)
    {
        if (_markCount == _marks.Length) { _firstMark = (_firstMark + 1) % _marks.Length; _markCount--; }
        _marks[(_firstMark + _markCount) % _marks.Length] = new ReplayMark(step, kind, value);
        _markCount++;
    }

    /// <summary>
    /// Records the poses that changed since the last step, as step <paramref name="step"/>, with the time scale the
    /// step ran at and the camera's field of view (0: none).
    /// </summary>
    public void Capture(long step, float timeScale = 1f, float fieldOfView = 0f)
    {
        // One pass works out every pose (a child's world rotation walks up its parents, which is most of the cost);
        // the second only writes the ones that moved.
        int count = 0;
        for (int id = 0; id < _tracked; id++)
        {
            var t = _items[id];
            if (t == null || !Moved(id, t, out var pos, out var rot)) continue;
            _moved[count] = id;
            _movedPos[count] = pos;
            _movedRot[count] = rot;
            count++;
        }
        int at = Reserve(2 + count * EntryBytes);
        if (at < 0) return;
        int p = at + 2;
        var ring = _ring.AsSpan();
        for (int i = 0; i < count; i++)
        {
            int id = _moved[i];
            WriteEntry(ring.Slice(p, EntryBytes), id, _movedPos[i], _movedRot[i]);
            _lastPos[id] = _movedPos[i];
            _lastRot[id] = _movedRot[i];
            _hasLast[id] = true;
            p += EntryBytes;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(ring.Slice(at, 2), (ushort)count);
        int slot = (_first + _frames) % _frameOffset.Length;
        _frameOffset[slot] = at;
        _frameLength[slot] = 2 + count * EntryBytes;
        _frameStep[slot] = step;
        _frameScale[slot] = CleanScale(timeScale);
        _frameFov[slot] = CleanFov(fieldOfView);
        _frames++;
    }

    // A scale of 0 or less would make a step last for ever on playback; anything odd plays at normal speed.
    static float CleanScale(float s) => float.IsFinite(s) && s > 0f ? Math.Min(s, 100f) : 1f;

    static float CleanFov(float f) => float.IsFinite(f) && f > 0f && f < 180f ? f : 0f;

    /// <summary>
    /// The poses at held step <paramref name="index"/>: the base, then every step up to it. <paramref name="has"/>
    /// says which ids had a pose by then. Arrays at least <see cref="TrackedCount"/> long.
    /// </summary>
    public void PosesAt(int index, Vector3[] positions, Quaternion[] rotations, bool[] has)
    {
        for (int id = 0; id < _tracked; id++)
        {
            has[id] = _hasBase[id];
            positions[id] = _basePos[id];
            rotations[id] = _baseRot[id];
        }
        index = Math.Min(index, _frames - 1);
        for (int i = 0; i <= index; i++) Apply(i, positions, rotations, has);
    }

    /// <summary>Applies held step <paramref name="index"/> on top of poses (the way a player moves on by one step).</summary>
    public void Apply(int index, Vector3[] positions, Quaternion[] rotations, bool[] has)
    {
        int slot = (_first + index) % _frameOffset.Length;
        var frame = _ring.AsSpan(_frameOffset[slot], _frameLength[slot]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        for (int e = 0; e < count; e++)
        {
            ReadEntry(frame.Slice(2 + e * EntryBytes, EntryBytes), out int id, out var pos, out var rot);
            if (id >= has.Length) continue;
            positions[id] = pos;
            rotations[id] = rot;
            has[id] = true;
        }
    }

    /// <summary>The base pose of an id (what the ring's oldest step starts from).</summary>
    public bool BaseOf(int id, out Vector3 position, out Quaternion rotation)
    {
        position = _basePos[id];
        rotation = _baseRot[id];
        return _hasBase[id];
    }

    /// <summary>The bytes of held step <paramref name="index"/>, as it is stored.</summary>
    public ReadOnlySpan<byte> StepBytes(int index)
    {
        int slot = (_first + index) % _frameOffset.Length;
        return _ring.AsSpan(_frameOffset[slot], _frameLength[slot]);
    }

    // ---- reading back (the replay file) --------------------------------------------------------------

    /// <summary>Adds a name with no thing behind it (a recording read back); its id.</summary>
    public int AddName(string name)
    {
        if (_tracked >= _items.Length) return -1;
        _items[_tracked] = null;
        _names[_tracked] = name;
        return _tracked++;
    }

    /// <summary>Sets the base pose of an id (a recording read back).</summary>
    public void SetBase(int id, Vector3 position, Quaternion rotation)
    {
        _basePos[id] = position;
        _baseRot[id] = rotation;
        _hasBase[id] = true;
    }

    /// <summary>Appends a stored step as it was written; false when it does not fit or is malformed.</summary>
    public bool AppendStep(long step, ReadOnlySpan<byte> bytes, float timeScale = 1f, float fieldOfView = 0f)
    {
        if (bytes.Length < 2) return false;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        if (bytes.Length != 2 + count * EntryBytes) return false;
        for (int e = 0; e < count; e++)
            if (BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(2 + e * EntryBytes)) >= _tracked) return false;
        if (_frames == _frameOffset.Length) return false;
        int at = _frames == 0 ? 0 : _frameOffset[(_first + _frames - 1) % _frameOffset.Length] + _frameLength[(_first + _frames - 1) % _frameOffset.Length];
        if (at + bytes.Length > _ring.Length) return false;
        bytes.CopyTo(_ring.AsSpan(at));
        int slot = (_first + _frames) % _frameOffset.Length;
        _frameOffset[slot] = at;
        _frameLength[slot] = bytes.Length;
        _frameStep[slot] = step;
        _frameScale[slot] = CleanScale(timeScale);
        _frameFov[slot] = CleanFov(fieldOfView);
        _frames++;
        return true;
    }

    // ---- the ring ------------------------------------------------------------------------------------

    bool Moved(int id, Transform t, out Vector3 pos, out Quaternion rot)
    {
        pos = t.Position;
        rot = t.Rotation;
        if (!_hasLast[id]) return true;
        return Vector3.DistanceSquared(pos, _lastPos[id]) > MoveEpsilon * MoveEpsilon
               || MathF.Abs(Quaternion.Dot(rot, _lastRot[id])) < TurnEpsilon;
    }

    // Where a step of `size` bytes goes, after folding as many of the oldest steps as it takes; -1 if it can never fit.
    int Reserve(int size)
    {
        if (size > _ring.Length) return -1;
        if (_frames == _frameOffset.Length) DropOldest();
        while (true)
        {
            if (_frames == 0) return 0;
            int last = (_first + _frames - 1) % _frameOffset.Length;
            int oldest = _frameOffset[_first];
            int tail = _frameOffset[last] + _frameLength[last];
            bool wrapped = _frameOffset[last] < oldest;
            if (!wrapped)
            {
                if (tail + size <= _ring.Length) return tail;
                if (size <= oldest) return 0;
            }
            else if (tail + size <= oldest) return tail;
            DropOldest();
        }
    }

    void DropOldest()
    {
        var frame = _ring.AsSpan(_frameOffset[_first], _frameLength[_first]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        for (int e = 0; e < count; e++)
        {
            ReadEntry(frame.Slice(2 + e * EntryBytes, EntryBytes), out int id, out var pos, out var rot);
            _basePos[id] = pos;
            _baseRot[id] = rot;
            _hasBase[id] = true;
        }
        long droppedStep = _frameStep[_first];
        _first = (_first + 1) % _frameOffset.Length;
        _frames--;
        _droppedSteps++;
        // Marks before the ring's new start have nothing left to show.
        long start = _frames > 0 ? _frameStep[_first] : droppedStep + 1;
        while (_markCount > 0 && _marks[_firstMark].Step < start)
        {
            _firstMark = (_firstMark + 1) % _marks.Length;
            _markCount--;
        }
    }

    static void WriteEntry(Span<byte> e, int id, Vector3 pos, Quaternion rot)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(e, (ushort)id);
        BinaryPrimitives.WriteSingleLittleEndian(e[2..], pos.X);
        BinaryPrimitives.WriteSingleLittleEndian(e[6..], pos.Y);
        BinaryPrimitives.WriteSingleLittleEndian(e[10..], pos.Z);
        rot = Quaternion.Normalize(rot);
        if (rot.W < 0f) rot = -rot; // q and -q are the same turn; a sign spent on w buys a bit of precision
        BinaryPrimitives.WriteInt16LittleEndian(e[14..], Quantize(rot.X));
        BinaryPrimitives.WriteInt16LittleEndian(e[16..], Quantize(rot.Y));
        BinaryPrimitives.WriteInt16LittleEndian(e[18..], Quantize(rot.Z));
        BinaryPrimitives.WriteInt16LittleEndian(e[20..], Quantize(rot.W));
    }

    static void ReadEntry(ReadOnlySpan<byte> e, out int id, out Vector3 pos, out Quaternion rot)
    {
        id = BinaryPrimitives.ReadUInt16LittleEndian(e);
        pos = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(e[2..]), BinaryPrimitives.ReadSingleLittleEndian(e[6..]), BinaryPrimitives.ReadSingleLittleEndian(e[10..]));
        var q = new Quaternion(
            BinaryPrimitives.ReadInt16LittleEndian(e[14..]) / 32767f, BinaryPrimitives.ReadInt16LittleEndian(e[16..]) / 32767f,
            BinaryPrimitives.ReadInt16LittleEndian(e[18..]) / 32767f, BinaryPrimitives.ReadInt16LittleEndian(e[20..]) / 32767f);
        float len = q.Length();
        rot = len > 1e-4f && float.IsFinite(len) ? q * (1f / len) : Quaternion.Identity;
    }

    static short Quantize(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
}
