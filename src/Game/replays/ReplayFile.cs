/*
 * Turns a Replay into the bytes of a replay file and back. Write packs the payload with Writer,
 * compresses it and puts the header before it; Read checks the header and checksum, unpacks the
 * body and has Parse take it apart with Reader. The payload holds no field names or tags, so
 * Payload and Parse must go through the same fields in the same order with matching encodings.
 * Contents that do not add up surface in Parse and Reader as ordinary runtime exceptions, which
 * Read turns into a ReplayFileException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The replay file (docs/replay-format.md): a 24-byte header (the magic "MDREPLAY", the format
/// version, the header's length, the payload's length before and after compression, the CRC-32
/// of the compressed body), then the payload compressed with DEFLATE.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".mdreplay";
    /// <summary>
    /// Read accepts versions from 1 up to this and Parse knows one layout, so a payload changed
    /// under the same number would be misread by a game that accepts it.
    /// </summary>
    public const int FormatVersion = 1;
    public const int HeaderLength = 24;

    /// <summary>Largest payload read: a day of running is well under this.</summary>
    public const int MaxPayload = 64 << 20;

    private static ReadOnlySpan<byte> Magic => "MDREPLAY"u8;

    public static byte[] Write(Replay r)
    {
        var payload = Payload(r);
        using var body = new MemoryStream();
        // The stream is closed before the body is copied: DEFLATE's last block is written on
        // closing, and without it the body would be cut short.
        using (var z = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(payload);
        var compressed = body.ToArray();
        var file = new byte[HeaderLength + compressed.Length];
        Magic.CopyTo(file);
        // Little-endian on any machine; Read takes its fields from the same offsets, and the last
        // one ends at byte 24, HeaderLength.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(10), HeaderLength);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), payload.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), compressed.Length);
        // Taken over the compressed bytes, so Read can test the body before unpacking it.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(20), Crc32.Of(compressed));
        compressed.CopyTo(file.AsSpan(HeaderLength));
        return file;
    }

    /// <summary>Reads a replay file; a file that is not one this game can read throws <see cref="ReplayFileException"/> saying why.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException("cannot be read: " + e.Message);
        }
        return Read(bytes);
    }

    /// <summary>
    /// Tests run from magic to header, lengths, checksum, unpacking and parsing, and later steps
    /// lean on earlier ones: the slice needs a checked bodyLength, the allocation a checked
    /// payloadLength.
    /// </summary>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        // The magic comes before the header's length, so a short foreign file is called no replay
        // and only one that begins rightly is called cut short.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException("not a MeadowDash replay");
        if (file.Length < HeaderLength)
            throw new ReplayFileException($"cut short: {file.Length} bytes, less than its header");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[8..]);
        // Tested before the other header fields, so a newer layout is reported as newer and not as
        // damaged.
        if (version > FormatVersion)
            throw new ReplayFileException($"made by a newer game (replay format {version}; this game reads {FormatVersion})");
        if (version < 1) throw new ReplayFileException("damaged: format version 0");
        var headerLength = BinaryPrimitives.ReadUInt16LittleEndian(file[10..]);
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(file[16..]);
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(file[20..]);
        if (headerLength != HeaderLength || payloadLength < 0 || payloadLength > MaxPayload || bodyLength < 0)
            throw new ReplayFileException("damaged: its header does not add up");
        // The header is subtracted from the file's length because adding it to a bodyLength near
        // int.MaxValue would overflow; the message adds in long for the same reason.
        if (file.Length - HeaderLength < bodyLength)
            throw new ReplayFileException($"cut short: {file.Length} of {(long)HeaderLength + bodyLength} bytes");
        if (file.Length - HeaderLength > bodyLength)
            throw new ReplayFileException($"damaged: {file.Length - HeaderLength - bodyLength} bytes past its end");
        var body = file.Slice(HeaderLength, bodyLength);
        if (Crc32.Of(body) != crc) throw new ReplayFileException("damaged: its checksum does not match");

        var payload = new byte[payloadLength];
        try
        {
            using var z = new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            // Throws EndOfStreamException when the body unpacks to fewer bytes than payloadLength;
            // the ReadByte after it catches a longer one, so the length must match exactly.
            z.ReadExactly(payload);
            if (z.ReadByte() >= 0) throw new ReplayFileException("damaged: longer than its header says");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ReplayFileException("damaged: its body cannot be unpacked");
        }
        // Running past the payload's end gives IndexOutOfRangeException for single bytes and an
        // ArgumentException for slices. The short messages Parse throws, such as "clock", are
        // dropped here.
        try
        {
            return Parse(new Reader(payload));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            throw new ReplayFileException("damaged: its contents do not add up");
        }
    }

    // ---- the payload ----

    private static byte[] Payload(Replay r)
    {
        var w = new Writer();
        w.Text(r.GameVersion);
        w.Text(r.Scene);
        w.I32(r.Seed);
        w.Var(r.Draws);
        w.I32(r.Clock.FrameCount);
        w.F64(r.Clock.Time);
        w.F64(r.Clock.UnscaledTime);
        w.F64(r.Clock.FixedTime);
        w.F64(r.Clock.Accumulator);
        w.Var(r.TargetFrameRate);
        w.F32(r.FixedDeltaTime);
        w.Var(r.World);
        w.Var(r.Skin);
        w.Var(r.Hair);
        w.Var(r.Horn);
        w.Var(r.Trail);
        w.Var(r.GameSpeed);
        // Bit 0 is Autoplay and bit 1 StartedBeforeFirstFrame, so both together give 3.
        w.Byte((byte)((r.Autoplay ? 1 : 0) | (r.StartedBeforeFirstFrame ? 2 : 0)));
        w.Count(r.Prefs.Count);
        foreach (var (key, value) in r.Prefs)
        {
            w.Text(key);
            w.Var(value);
        }
        w.Byte((byte)r.End);
        w.Var(r.EndFrame);
        w.Var(r.Meters);
        w.Var(r.Coins);

        w.Count(r.Events.Count);
        var frame = 0;
        foreach (var e in r.Events)
        {
            // Stores the gap from the event before: frames 30, 30, 45 give 30, 0, 15. Events must
            // be in frame order, since a negative gap turns into a count above int.MaxValue, which
            // Reader.Count refuses.
            w.Count(e.Frame - frame);
            frame = e.Frame;
            w.Byte((byte)e.Phase);
            // The step is kept for these two phases only, and Parse tests the same two; for other
            // phases it reads back as 0.
            if (e.Phase is FramePhase.FixedStep or FramePhase.Update) w.Var(e.Step);
            w.Byte((byte)e.Kind);
            w.Var(e.Value);
        }

        var t = r.Track;
        w.Count(t.Count);
        Column(w, t, static (t, i) => t.X(i));
        Column(w, t, static (t, i) => t.Y(i));
        Column(w, t, static (t, i) => t.Rotation(i));
        // the animation state changes seldom: (value, frames) runs
        for (var i = 0; i < t.Count;)
        {
            // States 5, 5, 5, 2 are written as (5, 3), (2, 1).
            var a = t.Animation(i);
            var n = 1;
            while (i + n < t.Count && t.Animation(i + n) == a) n++;
            w.Byte(a);
            w.Count(n);
            i += n;
        }
        w.Count(r.Digests.Count);
        foreach (var d in r.Digests) w.U32(d);
        return w.ToArray();
    }

    /// <summary>A column as second differences (what the motion adds to the last frame's step): mostly small.</summary>
    private static void Column(Writer w, ReplayTrack t, Func<ReplayTrack, int, int> at)
    {
        // Both start at 0, so values 100, 110, 121, 132 are written as 100, -90, 1, 0. They are
        // long because the difference of two ints may not fit an int.
        long last = 0, step = 0;
        for (var i = 0; i < t.Count; i++)
        {
            long v = at(t, i);
            var s = v - last;
            w.Var(s - step);
            step = s;
            last = v;
        }
    }

    private static Replay Parse(Reader rd)
    {
        // Initializers run in the order written and each read moves the reader on, so reordering
        // these lines changes what is read.
        var r = new Replay
        {
            GameVersion = rd.Text(),
            Scene = rd.Text(),
            Seed = rd.I32(),
            Draws = rd.Var(),
        };
        if (r.Draws is < 0 or > 100_000_000) throw new ArgumentException("draws");
        var frameCount = rd.I32();
        var time = rd.F64();
        var unscaled = rd.F64();
        var fixedTime = rd.F64();
        var accumulator = rd.F64();
        r.Clock = new ClockState(frameCount, time, unscaled, fixedTime, accumulator);
        r.TargetFrameRate = rd.I32Var();
        r.FixedDeltaTime = rd.F32();
        // The range of FixedDeltaTime is negated as a whole so that NaN, which fails both
        // comparisons, is refused too.
        if (r.TargetFrameRate is < -1 or > 1000 || !(r.FixedDeltaTime > 0f && r.FixedDeltaTime <= 1f)
            || !double.IsFinite(time) || !double.IsFinite(unscaled) || !double.IsFinite(fixedTime) || !double.IsFinite(accumulator))
            throw new ArgumentException("clock");
        r.World = rd.I32Var();
        r.Skin = rd.I32Var();
        r.Hair = rd.I32Var();
        r.Horn = rd.I32Var();
        r.Trail = rd.I32Var();
        r.GameSpeed = rd.I32Var();
        var flags = rd.Byte();
        r.Autoplay = (flags & 1) != 0;
        r.StartedBeforeFirstFrame = (flags & 2) != 0;
        var prefs = rd.Count();
        for (var i = 0; i < prefs; i++) r.Prefs.Add(new(rd.Text(), rd.I32Var()));
        var end = rd.Byte();
        // Left is the highest value accepted; a member added after it is refused until this test
        // is raised, and so is an event kind past FrameLength below.
        if (end > (byte)ReplayEnd.Left) throw new ArgumentException("end");
        r.End = (ReplayEnd)end;
        r.EndFrame = rd.I32Var();
        r.Meters = rd.I32Var();
        r.Coins = rd.I32Var();

        var events = rd.Count();
        var frame = 0;
        for (var i = 0; i < events; i++)
        {
            // Adds the gap back to the last frame; checked makes a sum past int.MaxValue throw
            // instead of wrapping to a negative frame.
            frame = checked(frame + rd.Count());
            var phase = rd.Byte();
            if (phase > (byte)FramePhase.End) throw new ArgumentException("phase");
            var step = phase is (byte)FramePhase.FixedStep or (byte)FramePhase.Update ? rd.I32Var() : 0;
            var kind = rd.Byte();
            if (kind is < (byte)ReplayEventKind.JumpDown or > (byte)ReplayEventKind.FrameLength) throw new ArgumentException("kind");
            r.Events.Add(new ReplayEvent(frame, (FramePhase)phase, step, (ReplayEventKind)kind, rd.I32Var()));
        }

        var n = rd.Count();
        var xs = ReadColumn(rd, n);
        var ys = ReadColumn(rd, n);
        var rs = ReadColumn(rd, n);
        var anim = new byte[n];
        for (var i = 0; i < n;)
        {
            var a = rd.Byte();
            var run = rd.Count();
            // A run of 0 would never move i on, and one longer than the frames left would overrun
            // the array.
            if (run < 1 || run > n - i) throw new ArgumentException("animation run");
            anim.AsSpan(i, run).Fill(a);
            i += run;
        }
        var track = new ReplayTrack(n);
        for (var i = 0; i < n; i++) track.Add(xs[i], ys[i], rs[i], anim[i]);
        r.Track = track;
        var digests = rd.Count();
        for (var i = 0; i < digests; i++) r.Digests.Add(rd.U32());
        // Bytes left over mean the fields were not read as they were written, even if each value
        // passed its own test.
        if (!rd.AtEnd) throw new ArgumentException("trailing bytes");
        return r;
    }

    /// <summary>
    /// Undoes Column with two running sums: 100, -90, 1, 0 gives the steps 100, 10, 11, 11 and the
    /// values 100, 110, 121, 132. A value outside int throws.
    /// </summary>
    private static int[] ReadColumn(Reader rd, int n)
    {
        var v = new int[n];
        long last = 0, step = 0;
        for (var i = 0; i < n; i++)
        {
            step += rd.Var();
            last += step;
            v[i] = checked((int)last);
        }
        return v;
    }

    private sealed class Writer
    {
        private readonly MemoryStream _s = new();

        public byte[] ToArray() => _s.ToArray();

        public void Byte(byte b) => _s.WriteByte(b);

        public void I32(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            _s.Write(b);
        }

        public void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            _s.Write(b);
        }

        /// <summary>
        /// Goes by the bits, so the float reads back exactly.
        /// </summary>
        public void F32(float v) => I32(BitConverter.SingleToInt32Bits(v));

        public void F64(double v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, BitConverter.DoubleToInt64Bits(v));
            _s.Write(b);
        }

        /// <summary>An unsigned LEB128 count.</summary>
        public void Count(int n)
        {
            // Seven bits a byte, lowest first, with the top bit set while more follow: 300 becomes
            // AC 02 in hex.
            var v = (uint)n;
            while (v >= 0x80)
            {
                _s.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            _s.WriteByte((byte)v);
        }

        /// <summary>A signed number, zigzag then LEB128.</summary>
        public void Var(long n)
        {
            // Zigzag puts the sign in the lowest bit, so small negatives stay short: 0, -1, 1, -2
            // become 0, 1, 2, 3, and -64 to 63 take one byte.
            var v = (ulong)((n << 1) ^ (n >> 63));
            while (v >= 0x80)
            {
                _s.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            _s.WriteByte((byte)v);
        }

        public void Text(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            // The length is in UTF-8 bytes, not characters, as Reader.Text expects.
            Count(b.Length);
            _s.Write(b);
        }
    }

    private sealed class Reader(byte[] data)
    {
        private int _at;

        public bool AtEnd => _at == data.Length;

        public byte Byte() => data[_at++];

        public int I32()
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(_at, 4));
            _at += 4;
            return v;
        }

        public uint U32() => unchecked((uint)I32());

        public float F32() => BitConverter.Int32BitsToSingle(I32());

        public double F64()
        {
            var v = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(_at, 8));
            _at += 8;
            return BitConverter.Int64BitsToDouble(v);
        }

        private ulong Leb()
        {
            ulong v = 0;
            for (var shift = 0; ; shift += 7)
            {
                // Shifts 0 to 63 allow ten bytes, enough for 64 bits; an eleventh is refused.
                if (shift > 63) throw new OverflowException();
                var b = data[_at++];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
        }

        public int Count()
        {
            var v = Leb();
            // Callers size arrays and loops by this count, so it is capped by the payload's size:
            // 1,000 bytes allow at most 1,008,000.
            if (v > int.MaxValue || v > (ulong)data.Length * 8 + 1_000_000) throw new OverflowException();
            return (int)v;
        }

        public long Var()
        {
            var v = Leb();
            // Undoes the zigzag: 3 gives 1 ^ -1, which is -2.
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        /// <summary>
        /// For fields that are int in Replay: a stored number outside int throws OverflowException
        /// rather than losing its high bits.
        /// </summary>
        public int I32Var() => checked((int)Var());

        public string Text()
        {
            var n = Count();
            // The second argument makes invalid UTF-8 throw instead of turning into replacement
            // characters; a length past the end throws an ArgumentException.
            var s = new UTF8Encoding(false, true).GetString(data, _at, n);
            _at += n;
            return s;
        }
    }
}
