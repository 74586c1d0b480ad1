using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Wreckfield.Platform.Replay;

/// <summary>
/// A recorded run on disk: a magic and version, the length of what follows, the run's summary, the names of what
/// was followed, the base poses, the steps as recorded, the marks, and a SHA-256 of everything between the header
/// and the checksum. A file that is not one of ours, of another version, cut short, changed or far too big is
/// refused with a <see cref="ReplayFileException"/> that says which.
/// </summary>
public static class ReplayFile
{
    /// <summary>The first eight bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "WFREPLAY"u8;

    /// <summary>The layout this build writes; it also reads the ones before, back to <see cref="OldestVersion"/>.</summary>
    public const ushort Version = 2;

    /// <summary>The oldest layout still read (version 1 has no time scale or field of view per step).</summary>
    public const ushort OldestVersion = 1;

    /// <summary>The biggest file read: the ring's worth and room for its headers.</summary>
    public const long MaxBytes = 64L << 20;

    const int HeaderBytes = 8 + 2 + 4;
    const int ChecksumBytes = 32;

    /// <summary>Writes <paramref name="recording"/> and its summary to <paramref name="path"/> (through a temporary file, so a failed write leaves no half file).</summary>
    public static void Write(string path, ReplayInfo info, PoseRecorder recording)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(info.Theme);
            w.Write(info.Vehicle);
            w.Write(info.Seed);
            w.Write(info.StepSeconds);
            w.Write(info.Score);
            w.Write(info.Distance);
            w.Write(info.CrashScore);
            w.Write(info.VehicleId);
            w.Write(info.CameraId);

            w.Write((ushort)recording.TrackedCount);
            for (int id = 0; id < recording.TrackedCount; id++) w.Write(recording.NameOf(id));

            var bases = new List<(int id, Vector3 p, Quaternion r)>();
            for (int id = 0; id < recording.TrackedCount; id++)
                if (recording.BaseOf(id, out var p, out var r)) bases.Add((id, p, r));
            w.Write((ushort)bases.Count);
            foreach (var (id, p, r) in bases)
            {
                w.Write((ushort)id);
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(r.X); w.Write(r.Y); w.Write(r.Z); w.Write(r.W);
            }

            w.Write(recording.StepCount);
            for (int i = 0; i < recording.StepCount; i++)
            {
                var bytes = recording.StepBytes(i);
                w.Write(recording.StepAt(i));
                w.Write(bytes.Length);
                w.Write(bytes);
                w.Write(recording.ScaleAt(i));
                w.Write(recording.FieldOfViewAt(i));
            }

            w.Write((ushort)recording.MarkCount);
            for (int i = 0; i < recording.MarkCount; i++)
            {
                var m = recording.MarkAt(i);
                w.Write(m.Step);
                w.Write((byte)m.Kind);
                w.Write(m.Value);
            }
        }

        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".part");
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteUInt16LittleEndian(header[8..], Version);
                BinaryPrimitives.WriteInt32LittleEndian(header[10..], body.Length);
                f.Write(header);
                f.Write(body);
                f.Write(SHA256.HashData(body));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A write that failed part way (a full disk, a folder in the way of the name) leaves nothing behind.
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFileException"/> with the reason when it cannot be used.</summary>
    public static (ReplayInfo info, PoseRecorder recording) Read(string path)
    {
        if (!File.Exists(path)) throw new ReplayFileException($"there is no replay file \"{path}\"");
        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new ReplayFileException($"cannot read \"{path}\": {e.Message}"); }
        if (length > MaxBytes) throw new ReplayFileException($"\"{path}\" is {length >> 20} MB: too big for a replay ({MaxBytes >> 20} MB at most)");

        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ReplayFileException($"cannot read \"{path}\": {e.Message}"); }
        return Parse(data, path);
    }

    /// <summary>Reads a replay from its bytes (<paramref name="name"/> names it in the messages).</summary>
    public static (ReplayInfo info, PoseRecorder recording) Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length == 0) throw new ReplayFileException($"\"{name}\" is empty");
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException($"\"{name}\" is not a Wreckfield replay");
        if (data.Length < HeaderBytes) throw new ReplayFileException($"\"{name}\" is cut short");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[8..]);
        if (version < OldestVersion || version > Version)
            throw new ReplayFileException($"\"{name}\" is a replay of version {version}; this game reads versions {OldestVersion} to {Version}");
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(data[10..]);
        if (bodyLength < 0 || (long)HeaderBytes + bodyLength + ChecksumBytes > data.Length)
            throw new ReplayFileException($"\"{name}\" is cut short");
        if ((long)HeaderBytes + bodyLength + ChecksumBytes < data.Length)
            throw new ReplayFileException($"\"{name}\" has bytes after its end");
        var body = data.Slice(HeaderBytes, bodyLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(data.Slice(HeaderBytes + bodyLength, ChecksumBytes)))
            throw new ReplayFileException($"\"{name}\" is damaged: its checksum does not match");

        try { return ParseBody(body.ToArray(), version); }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or OverflowException)
        { throw new ReplayFileException($"\"{name}\" is damaged: {e.Message}"); }
    }

    static (ReplayInfo, PoseRecorder) ParseBody(byte[] body, ushort version)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var info = new ReplayInfo
        {
            Theme = r.ReadString(),
            Vehicle = r.ReadString(),
            Seed = r.ReadUInt64(),
            StepSeconds = r.ReadSingle(),
            Score = r.ReadInt32(),
            Distance = r.ReadSingle(),
            CrashScore = r.ReadInt32(),
            VehicleId = r.ReadInt32(),
            CameraId = r.ReadInt32(),
            FileVersion = version,
        };
        if (!(info.StepSeconds > 0f && info.StepSeconds <= 1f)) throw new FormatException("its step length is not a step length");

        int names = r.ReadUInt16();
        if (info.VehicleId >= names || info.CameraId >= names) throw new FormatException("its vehicle or camera is not among what it followed");
        var rec = new PoseRecorder(Math.Max(body.Length, 1024), maxSteps: Math.Max(2, (int)Math.Min(int.MaxValue, body.Length / 14 + 2)), maxTracked: Math.Max(1, names));
        for (int i = 0; i < names; i++) rec.AddName(r.ReadString());

        int bases = r.ReadUInt16();
        for (int i = 0; i < bases; i++)
        {
            int id = r.ReadUInt16();
            var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (id >= names) throw new FormatException("a base pose names nothing it followed");
            rec.SetBase(id, p, q);
        }

        int steps = r.ReadInt32();
        if (steps < 0 || steps > body.Length / 14) throw new FormatException("its step count is wrong");
        long previous = long.MinValue;
        for (int i = 0; i < steps; i++)
        {
            long step = r.ReadInt64();
            int length = r.ReadInt32();
            if (step <= previous) throw new FormatException("its steps are out of order");
            previous = step;
            if (length < 2 || length > body.Length) throw new FormatException("a step has a wrong length");
            var bytes = r.ReadBytes(length);
            if (bytes.Length != length) throw new EndOfStreamException("a step is cut short");
            float scale = 1f, fov = 0f;
            if (version >= 2) { scale = r.ReadSingle(); fov = r.ReadSingle(); }
            if (!rec.AppendStep(step, bytes, scale, fov)) throw new FormatException("a step does not read as poses");
        }

        int marks = r.ReadUInt16();
        for (int i = 0; i < marks; i++)
        {
            long step = r.ReadInt64();
            var kind = (ReplayMarkKind)r.ReadByte();
            int value = r.ReadInt32();
            if (!Enum.IsDefined(kind)) throw new FormatException("a mark of an unknown kind");
            rec.Mark(step, kind, value);
        }
        if (r.BaseStream.Position != body.Length) throw new FormatException("it holds more than a replay");
        return (info, rec);
    }
}
