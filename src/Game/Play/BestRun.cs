using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Game;

/// <summary>
/// One completed run of a cargo level, as it is saved: which level, course and tractor, the score it made, and
/// per fixed step the tractor's sample of its route record and the trolley's pose. <see cref="Encode"/> and
/// <see cref="TryDecode"/> turn it into bytes and back; the bytes say what they are, so a recording of another
/// level, course, step or format, or one damaged on disk, is known for what it is and never replayed.
/// </summary>
public sealed class BestRun
{
    /// <summary>"FTBR": a best run of this game.</summary>
    const uint Magic = 0x52425446;
    public const int Format = 1;
    const int HeaderBytes = 44, TractorSampleBytes = 56, TrolleySampleBytes = 28;
    /// <summary>The longest run a level allows (its clock's limit) has fewer steps than this.</summary>
    public const int MaxSamples = 150_000;
    /// <summary>Farther from the world's middle than any course reaches: a sample out there is not a pose.</summary>
    const float Reach = 10_000f;

    /// <summary>The level, 1 to 10; 0 for a level file (the course then says which).</summary>
    public required int Level { get; init; }
    /// <summary>The course's layout, as <c>LevelData</c> sums it up: a run on another layout would drive through fields.</summary>
    public required uint Course { get; init; }
    /// <summary>The tractor driven, 1 and on.</summary>
    public required int Tractor { get; init; }
    /// <summary>The run's own points: level points, time bonus and goods bonus.</summary>
    public required int Score { get; init; }
    public required JCarPoint[] Samples { get; init; }
    /// <summary>The trolley's pose at each sample, or none for a tractor that tows nothing.</summary>
    public (Vector3 Position, Quaternion Rotation)[]? Trolley { get; init; }

    public int Count => Samples.Length;
    /// <summary>Seconds the run took, one sample per fixed step.</summary>
    public float Seconds => Count * Time.FixedDeltaTime;

    public byte[] Encode()
    {
        int per = TractorSampleBytes + (Trolley is null ? 0 : TrolleySampleBytes);
        var payload = new byte[Count * per];
        var span = payload.AsSpan();
        int at = 0;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var p = ref Samples[i];
            Put(span, ref at, p.pos);
            Put(span, ref at, p.rot);
            Put(span, ref at, p.vel);
            Put(span, ref at, p.accel);
            Put(span, ref at, p.steer);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], p.gear);
            at += 4;
        }
        if (Trolley is not null)
            for (int i = 0; i < Count; i++)
            {
                Put(span, ref at, Trolley[i].Position);
                Put(span, ref at, Trolley[i].Rotation);
            }

        using var output = new MemoryStream(HeaderBytes + payload.Length / 2);
        Span<byte> header = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], Format);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], Level);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Course);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], Tractor);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], Score);
        BinaryPrimitives.WriteSingleLittleEndian(header[24..], Time.FixedDeltaTime);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[32..], Trolley is null ? 0 : 1);
        BinaryPrimitives.WriteUInt64LittleEndian(header[36..], Checksum(payload));
        output.Write(header);
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(payload);
        return output.ToArray();
    }

    /// <summary>What a recording says it is for, from its header alone: the level (0 for a level file) and the course. False for bytes that are no recording of a run.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> bytes, out int level, out uint course)
    {
        level = 0;
        course = 0;
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return false;
        level = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        course = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        return true;
    }

    /// <summary>
    /// The run in <paramref name="bytes"/>, when they are a sound recording of level <paramref name="level"/> on
    /// the course <paramref name="course"/>; otherwise null, with what they are in <paramref name="problem"/>.
    /// </summary>
    public static BestRun? TryDecode(ReadOnlySpan<byte> bytes, int level, uint course, out string problem)
    {
        problem = "";
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            return Fail(out problem, $"it is not a recording of a run ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes)");
        int format = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (format != Format) return Fail(out problem, $"it is a recording of format {format.ToString(CultureInfo.InvariantCulture)}, which this version cannot replay");
        int recordedLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (recordedLevel != level)
            return Fail(out problem, recordedLevel == 0 ? "it was recorded on a level file" : $"it was recorded on level {recordedLevel.ToString(CultureInfo.InvariantCulture)}");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]) != course) return Fail(out problem, "it was recorded on another layout of the course");
        int tractor = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        int score = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        float step = BinaryPrimitives.ReadSingleLittleEndian(bytes[24..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]);
        int flags = BinaryPrimitives.ReadInt32LittleEndian(bytes[32..]);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(bytes[36..]);
        if (step != Time.FixedDeltaTime) return Fail(out problem, $"it was recorded at steps of {step.ToString(CultureInfo.InvariantCulture)} s");
        if (tractor < 1 || tractor > Catalog.Tractors || count is < 1 or > MaxSamples || flags is < 0 or > 1)
            return Fail(out problem, "it is damaged (its header does not add up)");

        bool trolley = flags == 1;
        int per = TractorSampleBytes + (trolley ? TrolleySampleBytes : 0);
        var payload = new byte[count * per];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes[HeaderBytes..].ToArray()), CompressionMode.Decompress);
            int read = deflate.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false);
            if (read != payload.Length || deflate.ReadByte() != -1) return Fail(out problem, "it is damaged (it holds another number of steps than it says)");
        }
        catch (InvalidDataException) { return Fail(out problem, "it is damaged (its samples do not unpack)"); }
        if (Checksum(payload) != sum) return Fail(out problem, "it is damaged (its samples do not match their checksum)");

        var samples = new JCarPoint[count];
        var poses = trolley ? new (Vector3, Quaternion)[count] : null;
        ReadOnlySpan<byte> span = payload;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref samples[i];
            p.pos = Vec(span, ref at);
            p.rot = Quat(span, ref at);
            p.vel = Vec(span, ref at);
            p.accel = Float(span, ref at);
            p.steer = Float(span, ref at);
            p.gear = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            at += 4;
            if (!Pose(p.pos, p.rot) || !MathUtil.IsFinite(p.vel) || !float.IsFinite(p.accel) || !float.IsFinite(p.steer))
                return Fail(out problem, $"it is damaged (step {i.ToString(CultureInfo.InvariantCulture)} is no pose)");
        }
        if (poses is not null)
            for (int i = 0; i < count; i++)
            {
                poses[i] = (Vec(span, ref at), Quat(span, ref at));
                if (!Pose(poses[i].Item1, poses[i].Item2)) return Fail(out problem, $"it is damaged (the trolley's step {i.ToString(CultureInfo.InvariantCulture)} is no pose)");
            }
        return new BestRun { Level = level, Course = course, Tractor = tractor, Score = score, Samples = samples, Trolley = poses };
    }

    static BestRun? Fail(out string problem, string what)
    {
        problem = what;
        return null;
    }

    static bool Pose(Vector3 p, Quaternion q)
    {
        if (!MathUtil.IsFinite(p) || MathF.Abs(p.X) > Reach || MathF.Abs(p.Y) > Reach || MathF.Abs(p.Z) > Reach) return false;
        float l = q.LengthSquared();
        return float.IsFinite(l) && l > 0.9f && l < 1.1f;
    }

    /// <summary>FNV-1a, 64 bits: enough to tell a recording damaged on disk from a sound one.</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    static void Put(Span<byte> s, ref int at, float v) { BinaryPrimitives.WriteSingleLittleEndian(s[at..], v); at += 4; }
    static void Put(Span<byte> s, ref int at, Vector3 v) { Put(s, ref at, v.X); Put(s, ref at, v.Y); Put(s, ref at, v.Z); }
    static void Put(Span<byte> s, ref int at, Quaternion q) { Put(s, ref at, q.X); Put(s, ref at, q.Y); Put(s, ref at, q.Z); Put(s, ref at, q.W); }
    static float Float(ReadOnlySpan<byte> s, ref int at) { float v = BinaryPrimitives.ReadSingleLittleEndian(s[at..]); at += 4; return v; }
    static Vector3 Vec(ReadOnlySpan<byte> s, ref int at) => new(Float(s, ref at), Float(s, ref at), Float(s, ref at));
    static Quaternion Quat(ReadOnlySpan<byte> s, ref int at) => new(Float(s, ref at), Float(s, ref at), Float(s, ref at), Float(s, ref at));
}
