/*
 * Turns a RunRecord into bytes and back. Write puts the body together with WriteHeader and
 * WriteRest, then sets the opening in front of it; Load fetches a file's bytes and hands them to
 * Read, which undoes this through ReadHeader and ReadRest. The body carries no field names or
 * tags: order and width alone give each value its meaning, so a change to a writer needs the same
 * change in its reader. The readers and the bounded stream throw on bad data, and Read turns those
 * exceptions into a null result with a short reason. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A run as one small file: a fixed opening (the mark "FCRN", the format, the build's id, the body's length and
/// a SHA-256 of the body), then the body: the header's fields in the clear, then the rest of the run deflated.
/// A file is read whole and checked before anything of it is believed: the opening, the length, the checksum,
/// the build, and then every count in the body against the bytes that are there.
/// </summary>
public static class RunFile
{
    public const string Extension = ".fcr";

    /// <summary>The largest file read: far above an hour's run (a few hundred kilobytes), far below a problem.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// 60 bytes: the mark at 0, the format at 4, the build at 8, the body's length at 24, its hash
    /// at 28, the body from 60 on. Write and Read use these offsets as plain numbers, so a new
    /// field here means changing both.
    /// </summary>
    private const int OpeningSize = 4 + 4 + 16 + 4 + 32;
    private static ReadOnlySpan<byte> Mark => "FCRN"u8;

    internal static readonly SafeFileReader.Kind FileKind = new("a replay", MaxBytes);

    /// <summary>
    /// Gives the bytes only; storing them is the caller's work. Nothing is checked here, but Read
    /// accepts a run only if its header's format is the current one, its Frames equals the number
    /// of frame hashes, and the counts keep within the limits in ReadHeader and ReadRest.
    /// </summary>
    public static byte[] Write(RunRecord run)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(w, run.Header);
            // The header must be written in full before this stream puts its first byte into the
            // same body. At the end of the block the inner writer and the deflater are disposed
            // before the outer writer, which pushes out the last compressed bytes, so the body may
            // be copied only after the block.
            using var deflated = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true);
            using var d = new BinaryWriter(deflated, Encoding.UTF8);
            WriteRest(d, run);
        }
        var payload = body.ToArray();
        var file = new byte[OpeningSize + payload.Length];
        Mark.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), run.Header.Format);
        run.Header.Build.TryWriteBytes(file.AsSpan(8, 16));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), payload.Length);
        SHA256.HashData(payload, file.AsSpan(28, 32));
        payload.CopyTo(file.AsSpan(OpeningSize));
        return file;
    }

    /// <summary>
    /// The run a file's bytes hold, checked whole and made by <paramref name="build"/>; null with the reason in
    /// a few words otherwise. With <paramref name="headerOnly"/> the deflated rest is checked by its checksum only.
    /// </summary>
    public static RunRecord? Read(byte[] file, Guid build, out string problem, bool headerOnly = false)
    {
        problem = "";
        if (file.Length < OpeningSize || !file.AsSpan(0, 4).SequenceEqual(Mark))
        {
            // A short file is called truncated if what it has agrees with the start of the mark:
            // "FC" alone does, and so does an empty file. A short file that begins otherwise, or a
            // longer one without the mark, is not a replay.
            problem = file.Length < OpeningSize && file.AsSpan(0, Math.Min(4, file.Length)).SequenceEqual(Mark[..Math.Min(4, file.Length)])
                ? "truncated (shorter than its opening)"
                : "not a replay file";
            return null;
        }
        int format = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4));
        if (format != RunHeader.CurrentFormat)
        {
            problem = $"unknown format {format} (this game reads format {RunHeader.CurrentFormat})";
            return null;
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24));
        // With 40 bytes after the opening, a stored length of 50 gives "truncated (40 of 50
        // bytes)" and one of 30 gives "damaged (10 bytes past its end)".
        if (length > file.Length - OpeningSize)
        {
            problem = $"truncated ({file.Length - OpeningSize} of {length} bytes)";
            return null;
        }
        // A negative length ends here too. Past this check the length is exactly what follows the
        // opening, which the hash and the memory stream below rely on.
        if (length < file.Length - OpeningSize)
        {
            problem = $"damaged ({file.Length - OpeningSize - length} bytes past its end)";
            return null;
        }
        var payload = file.AsSpan(OpeningSize);
        // The hash covers the body only; the fields of the opening are each compared on their own.
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(file.AsSpan(28, 32)))
        {
            problem = "damaged (checksum mismatch)";
            return null;
        }
        try
        {
            using var body = new MemoryStream(file, OpeningSize, length, writable: false);
            using var r = new BinaryReader(body, Encoding.UTF8);
            // The build is looked at before the rest is read: another build's header may not read as this one's.
            string version = r.ReadString();
            // The id comes from the opening, while the version text, needed only for the message,
            // is the body's first field.
            var recordedBy = new Guid(file.AsSpan(8, 16));
            if (recordedBy != build)
            {
                problem = $"recorded by another build ({EngineLog.OneLine(version)}, this is {BuildIdentity.Version})";
                return null;
            }
            var header = ReadHeader(r, format, recordedBy, version);
            if (headerOnly)
                return new RunRecord { Header = header };
            // Starts where ReadHeader stopped: the binary reader takes only the bytes it needs, so
            // the body's position is now at the first deflated byte.
            using var inflated = new DeflateStream(body, CompressionMode.Decompress);
            // The limit is 128 MiB of inflated data, eight times the largest file.
            using var bounded = new BoundedStream(inflated, MaxBytes * 8);
            using var d = new BinaryReader(bounded, Encoding.UTF8);
            var run = ReadRest(d, header);
            // The run must end just where the inflated data does; ReadByte gives -1 there.
            if (bounded.ReadByte() >= 0)
                throw new InvalidDataException("bytes past the end of the run");
            return run;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            problem = $"damaged ({EngineLog.OneLine(e.Message)})";
            return null;
        }
    }

    /// <summary>Reads and checks the file at <paramref name="path"/>; null with why (a missing file, another kind of file, too big, damaged).</summary>
    public static RunRecord? Load(string path, Guid build, out string problem, bool headerOnly = false)
    {
        var outcome = SafeFileReader.Read(path, FileKind, out byte[] contents, out string why);
        if (outcome != SafeFileReader.Outcome.Read)
        {
            // An oversized file is told from other failures only by the words "far too" in the
            // reader's text, so rewording that text changes the reason given here.
            problem = outcome == SafeFileReader.Outcome.Missing ? "no such file"
                : why.Contains("far too", StringComparison.Ordinal) ? $"oversized ({why})"
                : $"cannot be read ({why})";
            return null;
        }
        return Read(contents, build, out problem, headerOnly);
    }

    // ----- the header, in the clear -----

    private static void WriteHeader(BinaryWriter w, RunHeader h)
    {
        // Must stay first: Read takes this text by itself, before the build check and before
        // ReadHeader, which begins at the mode.
        w.Write(h.BuildVersion);
        w.Write((byte)h.Mode);
        w.Write(h.Number);
        w.Write(h.Car);
        w.Write(h.Seed);
        w.Write(h.FitsCanvases);
        w.Write((byte)h.Outcome);
        w.Write(h.MissionSeconds);
        w.Write(h.Frames);
        // Only the ticks are stored, and ReadHeader marks them as UTC, so the time must already be
        // UTC.
        w.Write(h.RecordedUtc.Ticks);
        w.Write(h.Settings.Count);
        foreach (var s in h.Settings)
        {
            w.Write(s.Key);
            w.Write((byte)s.Kind);
            w.Write(s.Present);
            // Number and text are both written whatever the kind, so each setting has the same
            // fields and the reader need not branch. The text must not be null, which BinaryWriter
            // refuses.
            w.Write(s.Number);
            w.Write(s.Text);
        }
    }

    private static RunHeader ReadHeader(BinaryReader r, int format, Guid build, string version)
    {
        var mode = (RunMode)r.ReadByte();
        // A cast from a byte to an enum accepts any value, so unknown ones are turned away by
        // name. A new mode must be added here or its runs will not load.
        if (mode is not (RunMode.Level or RunMode.Chase))
            throw new InvalidDataException($"unknown mission kind {(int)mode}");
        int number = r.ReadInt32();
        int car = r.ReadInt32();
        int seed = r.ReadInt32();
        bool fits = r.ReadBoolean();
        var outcome = (RunOutcome)r.ReadByte();
        if (outcome is not (RunOutcome.Won or RunOutcome.Lost or RunOutcome.Left))
            throw new InvalidDataException($"unknown outcome {(int)outcome}");
        float seconds = r.ReadSingle();
        int frames = r.ReadInt32();
        long ticks = r.ReadInt64();
        // NaN and infinity fail IsFinite. The tick range is what the DateTime constructor below
        // accepts.
        if (number < 1 || frames < 0 || !float.IsFinite(seconds) || seconds < 0f || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new InvalidDataException("the header's numbers are out of range");
        var settings = new RunSetting[Count(r, 256)];
        for (int i = 0; i < settings.Length; i++)
        {
            string key = r.ReadString();
            var kind = (PrefKind)r.ReadByte();
            if (kind is not (PrefKind.Integer or PrefKind.Text))
                throw new InvalidDataException($"unknown setting kind {(int)kind}");
            // C# evaluates arguments from left to right, so present, number and text are read in
            // the order they were written.
            settings[i] = new RunSetting(key, kind, r.ReadBoolean(), r.ReadInt32(), r.ReadString());
        }
        return new RunHeader
        {
            Format = format,
            Build = build,
            BuildVersion = version,
            Mode = mode,
            Number = number,
            Car = car,
            Seed = seed,
            FitsCanvases = fits,
            Outcome = outcome,
            MissionSeconds = seconds,
            Frames = frames,
            RecordedUtc = new DateTime(ticks, DateTimeKind.Utc),
            Settings = settings,
        };
    }

    // ----- the rest, deflated -----

    private static void WriteRest(BinaryWriter w, RunRecord run)
    {
        w.Write(run.ClassWide.Count);
        foreach (var (name, value) in run.ClassWide)
        {
            w.Write(name);
            w.Write(value);
        }
        // The declared type of each clock member picks the Write overload and so its width.
        // ReadRest expects three 64-bit integers, then two floats.
        var c = run.Clocks;
        w.Write(c.ScaledTicks);
        w.Write(c.RealTicks);
        w.Write(c.FrameCount);
        w.Write(c.Speed);
        w.Write(c.PhysicsOwed);
        w.Write(run.Inputs.Length);
        w.Write(run.Inputs);
        w.Write(run.FrameHashes.Length);
        foreach (var h in run.FrameHashes)
            w.Write(h);
        w.Write(run.FullHashes.Length);
        foreach (var h in run.FullHashes)
            w.Write(h);
        w.Write(run.Poses.Length);
        foreach (var p in run.Poses)
        {
            w.Write(p.Seconds);
            Write(w, p.Position);
            w.Write(p.Rotation.X);
            w.Write(p.Rotation.Y);
            w.Write(p.Rotation.Z);
            w.Write(p.Rotation.W);
        }
        w.Write(run.Moments.Length);
        foreach (var m in run.Moments)
        {
            w.Write(m.Seconds);
            w.Write((byte)m.Kind);
            w.Write(m.Count);
        }
    }

    private static RunRecord ReadRest(BinaryReader r, RunHeader header)
    {
        var classWide = new KeyValuePair<string, string>[Count(r, 4096)];
        for (int i = 0; i < classWide.Length; i++)
            classWide[i] = new(r.ReadString(), r.ReadString());
        var clocks = new ClockMark(r.ReadInt64(), r.ReadInt64(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle());
        // ReadBytes returns a shorter array when the data runs out; the count read next then
        // throws.
        var inputs = r.ReadBytes(Count(r, (int)(MaxBytes * 4)));
        int frames = Count(r, int.MaxValue / 8);
        // Compared before the array is made, so the header's figure and the hashes agree.
        if (frames != header.Frames)
            throw new InvalidDataException($"{frames} frame checks for {header.Frames} frames");
        var frameHashes = new ushort[frames];
        for (int i = 0; i < frames; i++)
            frameHashes[i] = r.ReadUInt16();
        int fulls = Count(r, int.MaxValue / 8);
        // Rounds up, one full hash for each started group of FullHashEvery frames: 0 frames need
        // 0, a whole group needs 1, one frame more needs 2.
        if (fulls != (frames + RunRecord.FullHashEvery - 1) / RunRecord.FullHashEvery)
            throw new InvalidDataException($"{fulls} full checks for {frames} frames");
        var fullHashes = new ulong[fulls];
        for (int i = 0; i < fulls; i++)
            fullHashes[i] = r.ReadUInt64();
        var poses = new PoseSample[Count(r, int.MaxValue / 32)];
        // Eight floats, 32 bytes a pose: the time, the position, then the rotation as X, Y, Z, W.
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new PoseSample(r.ReadSingle(), ReadVector(r), new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        var moments = new KeyMoment[Count(r, int.MaxValue / 16)];
        for (int i = 0; i < moments.Length; i++)
        {
            float s = r.ReadSingle();
            var kind = (MomentKind)r.ReadByte();
            if (kind is not (MomentKind.Ring or MomentKind.Kill))
                throw new InvalidDataException($"unknown moment kind {(int)kind}");
            moments[i] = new KeyMoment(s, kind, r.ReadInt32());
        }
        return new RunRecord
        {
            Header = header,
            ClassWide = classWide,
            Clocks = clocks,
            Inputs = inputs,
            FrameHashes = frameHashes,
            FullHashes = fullHashes,
            Poses = poses,
            Moments = moments,
        };
    }

    // A count read from the file, no more than the stream could still hold and no more than the limit.
    private static int Count(BinaryReader r, int limit)
    {
        // Zero and the limit itself pass. Only the sign and the caller's limit are tested here;
        // data that ends before n items shows as a failure in the read that runs out.
        int n = r.ReadInt32();
        if (n < 0 || n > limit)
            throw new InvalidDataException($"a count of {n} is out of range");
        return n;
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Reads at most so many bytes from a stream, so a deflated bomb stops at a size no run reaches.</summary>
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        /// <summary>
        /// Inflated bytes handed out so far, never above the limit after a Read that returns.
        /// </summary>
        private long read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        /// <summary>
        /// The base Stream sends its ReadByte and span reads through this overload, so they are
        /// counted as well.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Asks for up to one byte more than is left, to tell a run that ends at the limit from
            // one that goes on. With a limit of 10 and 10 read, it asks for 1: getting 0 is a
            // normal end, getting 1 makes 11 and throws.
            int n = inner.Read(buffer, offset, (int)Math.Min(count, limit - read + 1));
            read += n;
            if (read > limit)
                throw new InvalidDataException("the run inflates past any run's size");
            return n;
        }
    }
}
