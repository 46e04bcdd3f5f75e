using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Hopscape.Game.Ghosts;

/// <summary>
/// A recorded run of one level: where the player's picture stood every physics step, which way it faced,
/// its size and which animation frame it showed. Positions are kept in 1/64 of a tile and stored as
/// differences, deflated, so a 200-second run takes a few tens of kilobytes at most.
/// File layout: "HSGH", format version, the map's SHA-256, step count, frame-name table, the deflated
/// samples, and a SHA-256 (first 8 bytes) of everything before it, so damage is found and not played.
/// </summary>
public sealed class GhostRun
{
    public static readonly byte[] Magic = "HSGH"u8.ToArray();
    public const byte FormatVersion = 1;
    /// <summary>Positions and sizes are whole 1/64 tiles: a quarter of an art pixel.</summary>
    public const float Quantum = 1f / 64f;
    /// <summary>Five minutes of steps: a longer run (a clock stopped by an assist, say) is not kept.</summary>
    public const int MaxSteps = 15000;
    public const int MaxFrameNames = 255;
    /// <summary>No ghost file is read past this size; a real one is far smaller.</summary>
    public const int MaxFileBytes = 256 * 1024;
    public const int ChecksumBytes = 32;
    private const int TrailerBytes = 8;

    [Flags]
    public enum SampleFlags : byte { None = 0, Mirrored = 1, Hidden = 2 }

    public struct Sample
    {
        public int X, Y;
        public short ScaleX, ScaleY;
        public byte Frame;
        public SampleFlags Flags;
    }

    private Sample[] samples;
    private readonly List<string> frameNames = new();
    private readonly Dictionary<string, byte> frameIndex = new(StringComparer.Ordinal);

    public GhostRun(byte[] mapChecksum, int capacity = 1024)
    {
        if (mapChecksum.Length != ChecksumBytes) throw new ArgumentException("a map checksum is 32 bytes", nameof(mapChecksum));
        MapChecksum = mapChecksum;
        samples = new Sample[Math.Clamp(capacity, 16, MaxSteps)];
    }

    public byte[] MapChecksum { get; }
    public int Count { get; private set; }
    /// <summary>More steps were offered than a ghost keeps; such a run is not saved.</summary>
    public bool Overflowed { get; private set; }
    public IReadOnlyList<string> FrameNames => frameNames;
    public Sample this[int i] => samples[i];

    public static byte[] ChecksumOf(string mapText) => Sha256.HashData(Encoding.UTF8.GetBytes(mapText));

    public static int Quantize(float v) => (int)MathF.Round(v / Quantum);

    public void Clear()
    {
        Count = 0;
        Overflowed = false;
    }

    /// <summary>Adds one step; allocates only when the buffer grows or a frame is seen for the first time.</summary>
    public void Add(float x, float y, float scaleX, float scaleY, string? frame, SampleFlags flags)
    {
        if (Count >= MaxSteps)
        {
            Overflowed = true;
            return;
        }
        if (Count == samples.Length) Array.Resize(ref samples, Math.Min(samples.Length * 2, MaxSteps));
        samples[Count++] = new Sample
        {
            X = Quantize(x),
            Y = Quantize(y),
            ScaleX = (short)Math.Clamp(Quantize(scaleX), short.MinValue, short.MaxValue),
            ScaleY = (short)Math.Clamp(Quantize(scaleY), short.MinValue, short.MaxValue),
            Frame = FrameOf(frame),
            Flags = flags,
        };
    }

    private byte FrameOf(string? name)
    {
        name ??= "";
        if (frameIndex.TryGetValue(name, out byte i)) return i;
        // A table full of names is a run nobody plays; the extra frames show as the first one.
        if (frameNames.Count >= MaxFrameNames) return 0;
        i = (byte)frameNames.Count;
        frameNames.Add(name);
        frameIndex[name] = i;
        return i;
    }

    public byte[] Encode()
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var w = new BinaryWriter(deflate);
            Sample prev = default;
            for (int i = 0; i < Count; i++)
            {
                var s = samples[i];
                bool resized = i == 0 || s.ScaleX != prev.ScaleX || s.ScaleY != prev.ScaleY;
                w.Write((byte)((byte)s.Flags | (resized ? 0x80 : 0)));
                w.Write(s.Frame);
                WriteVarint(w, ZigZag(s.X - prev.X));
                WriteVarint(w, ZigZag(s.Y - prev.Y));
                if (resized)
                {
                    w.Write(s.ScaleX);
                    w.Write(s.ScaleY);
                }
                prev = s;
            }
            w.Flush();
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        file.Write(MapChecksum);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(n, Count);
        file.Write(n);
        file.WriteByte((byte)frameNames.Count);
        foreach (var name in frameNames)
        {
            var bytes = Encoding.UTF8.GetBytes(name);
            if (bytes.Length > 255) bytes = bytes[..255];
            file.WriteByte((byte)bytes.Length);
            file.Write(bytes);
        }
        BinaryPrimitives.WriteInt32LittleEndian(n, (int)body.Length);
        file.Write(n);
        body.Position = 0;
        body.CopyTo(file);
        var sum = Sha256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(sum, 0, TrailerBytes);
        return file.ToArray();
    }

    /// <summary>Reads a ghost file; a damaged, foreign or newer one throws <see cref="InvalidDataException"/> saying why.</summary>
    public static GhostRun Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes / 1024} KB");
        if (!data.StartsWith(Magic)) throw new InvalidDataException("it is not a ghost file");
        if (data.Length < Magic.Length + 1 + ChecksumBytes + 4 + 1 + 4 + TrailerBytes)
            throw new InvalidDataException("it is damaged (cut short)");
        int at = Magic.Length;
        byte version = data[at++];
        if (version != FormatVersion) throw new InvalidDataException($"it is in format {version}, this game reads format {FormatVersion}");
        var payload = data[..^TrailerBytes];
        if (!Sha256.HashData(payload).AsSpan(0, TrailerBytes).SequenceEqual(data[^TrailerBytes..]))
            throw new InvalidDataException("it is damaged (its check sum does not match)");
        var run = new GhostRun(data.Slice(at, ChecksumBytes).ToArray(), 16);
        at += ChecksumBytes;
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (count < 0 || count > MaxSteps) throw new InvalidDataException($"it claims {count} steps");
        int names = data[at++];
        for (int i = 0; i < names; i++)
        {
            if (at >= payload.Length) throw new InvalidDataException("its frame names are cut short");
            int len = data[at++];
            if (at + len > payload.Length) throw new InvalidDataException("its frame names are cut short");
            string name = Encoding.UTF8.GetString(data.Slice(at, len));
            at += len;
            run.frameIndex[name] = (byte)run.frameNames.Count;
            run.frameNames.Add(name);
        }
        if (at + 4 > payload.Length) throw new InvalidDataException("it is cut short");
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        if (bodyLength < 0 || at + bodyLength != payload.Length) throw new InvalidDataException("its length does not add up");
        run.samples = new Sample[Math.Max(count, 1)];
        try
        {
            using var r = new BinaryReader(new DeflateStream(new MemoryStream(data.Slice(at, bodyLength).ToArray()), CompressionMode.Decompress));
            Sample prev = default;
            for (int i = 0; i < count; i++)
            {
                byte flags = r.ReadByte();
                var s = new Sample { Flags = (SampleFlags)(flags & 0x7F), Frame = r.ReadByte() };
                if (s.Frame >= Math.Max(names, 1)) throw new InvalidDataException($"step {i} names frame {s.Frame} of {names}");
                s.X = prev.X + UnZigZag(ReadVarint(r));
                s.Y = prev.Y + UnZigZag(ReadVarint(r));
                if ((flags & 0x80) != 0)
                {
                    s.ScaleX = r.ReadInt16();
                    s.ScaleY = r.ReadInt16();
                }
                else if (i == 0) throw new InvalidDataException("its first step has no size");
                else
                {
                    s.ScaleX = prev.ScaleX;
                    s.ScaleY = prev.ScaleY;
                }
                run.samples[i] = s;
                prev = s;
            }
        }
        catch (EndOfStreamException) { throw new InvalidDataException("its steps are cut short"); }
        run.Count = count;
        return run;
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private static void WriteVarint(BinaryWriter w, uint v)
    {
        while (v >= 0x80)
        {
            w.Write((byte)(v | 0x80));
            v >>= 7;
        }
        w.Write((byte)v);
    }

    private static uint ReadVarint(BinaryReader r)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = r.ReadByte();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a step's move is too long");
    }
}
