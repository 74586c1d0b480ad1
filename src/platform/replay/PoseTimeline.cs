using System.Numerics;

namespace Wreckfield.Platform.Replay;

/// <summary>
/// Plays a recording at any point, either way: the poses at a fractional step, blended between the two held steps
/// around it, so a replay at 1/8× glides instead of stepping. Keeps whole poses every few steps (checkpoints), so
/// a jump or a step backwards costs at most one checkpoint copy and a few steps, not the whole run again.
/// </summary>
/// <remarks>Everything is allocated when it is made; <see cref="Sample"/> allocates nothing.</remarks>
public sealed class PoseTimeline
{
    /// <summary>Bytes the checkpoints may take at most (they get sparser on a long run with many things).</summary>
    public const long DefaultCheckpointBytes = 8L << 20;

    const int BytesPerPose = 12 + 16 + 1;

    readonly PoseRecorder _rec;
    readonly int _n, _tracked, _every;
    readonly Vector3[] _cpPos;
    readonly Quaternion[] _cpRot;
    readonly bool[] _cpHas;
    // The poses at held step _at and at _at + 1.
    Vector3[] _aPos, _bPos;
    Quaternion[] _aRot, _bRot;
    bool[] _aHas, _bHas;
    int _at = -1;

    public PoseTimeline(PoseRecorder recording, long checkpointBytes = DefaultCheckpointBytes)
    {
        _rec = recording;
        _n = recording.StepCount;
        _tracked = recording.TrackedCount;
        long perStep = Math.Max(1L, (long)_tracked * BytesPerPose);
        _every = (int)Math.Clamp((long)_n * perStep / Math.Max(1L, checkpointBytes) + 1, 8, int.MaxValue);
        int checkpoints = _n == 0 ? 0 : (_n - 1) / _every + 1;
        _cpPos = new Vector3[checkpoints * _tracked];
        _cpRot = new Quaternion[checkpoints * _tracked];
        _cpHas = new bool[checkpoints * _tracked];
        _aPos = new Vector3[_tracked]; _bPos = new Vector3[_tracked];
        _aRot = new Quaternion[_tracked]; _bRot = new Quaternion[_tracked];
        _aHas = new bool[_tracked]; _bHas = new bool[_tracked];
        if (_n == 0) return;

        // One pass over the run: the base, then every step, saving whole poses at each checkpoint.
        recording.PosesAt(0, _aPos, _aRot, _aHas);
        for (int i = 0; i < _n; i++)
        {
            if (i > 0) recording.Apply(i, _aPos, _aRot, _aHas);
            if (i % _every != 0) continue;
            int at = i / _every * _tracked;
            Array.Copy(_aPos, 0, _cpPos, at, _tracked);
            Array.Copy(_aRot, 0, _cpRot, at, _tracked);
            Array.Copy(_aHas, 0, _cpHas, at, _tracked);
        }
        _at = _n - 1;
        Reload(0);
    }

    /// <summary>Steps held.</summary>
    public int StepCount => _n;

    /// <summary>Things followed.</summary>
    public int TrackedCount => _tracked;

    /// <summary>Steps between two checkpoints.</summary>
    public int CheckpointEvery => _every;

    /// <summary>
    /// The poses at <paramref name="cursor"/> (0 = the first held step, StepCount - 1 the last; clamped): positions
    /// blended, rotations slerped between the steps either side. <paramref name="has"/> says which ids had a pose.
    /// Arrays at least <see cref="TrackedCount"/> long.
    /// </summary>
    public void Sample(double cursor, Vector3[] positions, Quaternion[] rotations, bool[] has)
    {
        if (_n == 0) return;
        if (!double.IsFinite(cursor)) cursor = 0;
        cursor = Math.Clamp(cursor, 0, _n - 1);
        int i = (int)Math.Floor(cursor);
        float f = (float)(cursor - i);
        Goto(i);
        bool blend = f > 0f && i + 1 < _n;
        for (int id = 0; id < _tracked; id++)
        {
            has[id] = _aHas[id];
            if (!_aHas[id]) continue;
            if (blend && _bHas[id])
            {
                positions[id] = Vector3.Lerp(_aPos[id], _bPos[id], f);
                rotations[id] = Quaternion.Slerp(_aRot[id], _bRot[id], f);
            }
            else
            {
                positions[id] = _aPos[id];
                rotations[id] = _aRot[id];
            }
        }
    }

    // Brings _a to step i and _b to step i + 1: forward by single steps when close, else from a checkpoint.
    void Goto(int i)
    {
        if (i == _at) return;
        if (i == _at + 1)
        {
            (_aPos, _bPos) = (_bPos, _aPos);
            (_aRot, _bRot) = (_bRot, _aRot);
            (_aHas, _bHas) = (_bHas, _aHas);
            _at = i;
            Next();
            return;
        }
        if (i > _at && i - _at <= _every)
        {
            while (_at < i) { _rec.Apply(++_at, _aPos, _aRot, _aHas); }
            Next();
            return;
        }
        Reload(i);
    }

    void Reload(int i)
    {
        int cp = i / _every, at = cp * _tracked;
        Array.Copy(_cpPos, at, _aPos, 0, _tracked);
        Array.Copy(_cpRot, at, _aRot, 0, _tracked);
        Array.Copy(_cpHas, at, _aHas, 0, _tracked);
        for (int s = cp * _every + 1; s <= i; s++) _rec.Apply(s, _aPos, _aRot, _aHas);
        _at = i;
        Next();
    }

    // _b = _a with the next step on top (or _a again at the last step).
    void Next()
    {
        Array.Copy(_aPos, _bPos, _tracked);
        Array.Copy(_aRot, _bRot, _tracked);
        Array.Copy(_aHas, _bHas, _tracked);
        if (_at + 1 < _n) _rec.Apply(_at + 1, _bPos, _bRot, _bHas);
    }
}
