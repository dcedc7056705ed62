using System.Buffers.Binary;
using System.Numerics;
using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>
/// The file of a level's best run: a small header (its mark, format version, level, bus, sample count and
/// time), the samples, and a CRC-32 of everything before it. Positions keep their full float; a rotation is four
/// 16-bit parts (a few thousandths of a degree); doors a byte each. Anything that is not such a file, was written
/// by a later version, is damaged or belongs to another level is refused with a reason, never half read.
/// </summary>
public static class GhostFile
{
    public const ushort Version = 1;
    public const string Extension = ".ghost";
    private static ReadOnlySpan<byte> Mark => "BWGH"u8;

    private const int HeaderSize = 20;
    private const int SampleSize = 26;
    private const int ChecksumSize = 4;
    private const float QuaternionScale = 32767f;

    /// <summary>The largest file there can be: a full recording.</summary>
    public const int MaxBytes = HeaderSize + RunRecording.DefaultCapacity * SampleSize + ChecksumSize;

    /// <summary>The file name of a level's ghost: "career-02.ghost".</summary>
    public static string NameFor(LevelMode mode, int level) => $"{mode.ToString().ToLowerInvariant()}-{level + 1:00}{Extension}";

    public static byte[] Encode(RunRecording run)
    {
        var bytes = new byte[HeaderSize + run.Count * SampleSize + ChecksumSize];
        var span = bytes.AsSpan();
        Mark.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        span[6] = (byte)run.Mode;
        span[7] = (byte)run.Level;
        span[8] = (byte)run.Bus;
        span[9] = RunRecording.Rate;
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], run.Count);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], run.Duration);
        for (int i = 0; i < run.Count; i++)
        {
            var s = span.Slice(HeaderSize + i * SampleSize, SampleSize);
            var p = run.PositionAt(i);
            var q = run.RotationAt(i);
            BinaryPrimitives.WriteSingleLittleEndian(s, run.TimeAt(i));
            BinaryPrimitives.WriteSingleLittleEndian(s[4..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(s[8..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[12..], p.Z);
            BinaryPrimitives.WriteInt16LittleEndian(s[16..], Part(q.X));
            BinaryPrimitives.WriteInt16LittleEndian(s[18..], Part(q.Y));
            BinaryPrimitives.WriteInt16LittleEndian(s[20..], Part(q.Z));
            BinaryPrimitives.WriteInt16LittleEndian(s[22..], Part(q.W));
            s[24] = (byte)MathF.Round(run.FrontDoorAt(i) * 255f);
            s[25] = (byte)MathF.Round(run.RearDoorAt(i) * 255f);
        }
        int body = bytes.Length - ChecksumSize;
        BinaryPrimitives.WriteUInt32LittleEndian(span[body..], Crc32.Of(span[..body]));
        return bytes;
    }

    /// <summary>Reads a ghost file of the given level; null and the reason when it cannot be used.</summary>
    public static RunRecording? Decode(ReadOnlySpan<byte> bytes, LevelMode mode, int level, out string? problem)
    {
        problem = Check(bytes, mode, level, out int count);
        if (problem is not null) return null;
        var run = new RunRecording(mode, level, bytes[8], Math.Max(count, 1));
        float last = 0f;
        for (int i = 0; i < count; i++)
        {
            var s = bytes.Slice(HeaderSize + i * SampleSize, SampleSize);
            float t = BinaryPrimitives.ReadSingleLittleEndian(s);
            var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]), BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
            var q = new Quaternion(Unpart(s[16..]), Unpart(s[18..]), Unpart(s[20..]), Unpart(s[22..]));
            if (!float.IsFinite(t) || t < last || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || q.LengthSquared() < 0.5f)
            {
                problem = $"sample {i + 1} makes no sense";
                return null;
            }
            last = t;
            run.Add(t, p, q, s[24] / 255f, s[25] / 255f);
        }
        float duration = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        run.Finish(float.IsFinite(duration) ? duration : last);
        return run;
    }

    private static string? Check(ReadOnlySpan<byte> bytes, LevelMode mode, int level, out int count)
    {
        count = 0;
        if (bytes.Length < HeaderSize + ChecksumSize || !bytes[..4].SequenceEqual(Mark)) return "it is not a ghost file";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version > Version) return $"it was written by a later version of the game (format {version}, this one reads {Version})";
        if (version < 1) return $"its format {version} is unknown";
        int body = bytes.Length - ChecksumSize;
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]) != Crc32.Of(bytes[..body])) return "it is damaged (its checksum does not match)";
        count = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        if (count < 0 || count > RunRecording.DefaultCapacity || HeaderSize + (long)count * SampleSize != body) return "its length does not match its samples";
        if (bytes[6] != (byte)mode || bytes[7] != level) return $"it holds another level ({(bytes[6] == 0 ? "career" : "parking")} {bytes[7] + 1})";
        return null;
    }

    private static short Part(float v) => (short)Math.Clamp(MathF.Round(v * QuaternionScale), -QuaternionScale, QuaternionScale);

    private static float Unpart(ReadOnlySpan<byte> s) => BinaryPrimitives.ReadInt16LittleEndian(s) / QuaternionScale;
}
