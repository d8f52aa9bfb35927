using System.Buffers.Binary;
using System.Security.Cryptography;
using FlyingCar.Desktop;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// A data folder with a <c>replays/</c> of its own for a test, the lines its store says, a short recorded run, and
/// bad files of every kind made from that run.
/// </summary>
internal sealed class ReplayFolder : IDisposable
{
    public static readonly Lazy<RunRecord> Short = new(() =>
    {
        using var kit = new RunKit(RunMode.Level, 5);
        var pilot = kit.Pilot();
        for (int i = 0; i < 240; i++)
        {
            pilot.Tick();
            kit.Step();
        }
        return kit.Leave();
    });

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "flyingcar-store-" + Guid.NewGuid().ToString("N"));
    public readonly List<string> Lines = new();

    public ReplayFolder() => Directory.CreateDirectory(Path.Combine(Dir, RunStore.FolderName));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }

    public RunStore Store() => new(Dir, DesktopReplays.Build, Lines.Add);

    public string InFolder(string name) => Path.Combine(Dir, RunStore.FolderName, name);

    // The body of a good file rewrapped with a right checksum, so only its contents can be wrong.
    private static byte[] Rewrapped(byte[] file, Action<byte[]> change)
    {
        var copy = (byte[])file.Clone();
        change(copy);
        SHA256.HashData(copy.AsSpan(60), copy.AsSpan(28, 32));
        return copy;
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        // kind, what the one line must say
        { "truncated", "truncated" },
        { "shorter than its opening", "truncated" },
        { "empty", "truncated" },
        { "a byte flipped", "damaged (checksum mismatch)" },
        { "bytes past its end", "damaged" },
        { "a count out of range", "damaged" },
        { "not a replay", "not a replay file" },
        { "unknown format", "unknown format 7" },
        { "another build", "recorded by another build" },
        { "oversized", "oversized" },
    };

    private static byte[]? Bad(string kind, byte[] good) => kind switch
    {
        "truncated" => good[..^37],
        "shorter than its opening" => good[..30],
        "empty" => [],
        "a byte flipped" => Flip(good, good.Length / 2),
        "bytes past its end" => [.. good, 1, 2, 3],
        // The header's number of settings, right after the fixed fields, made enormous.
        "a count out of range" => Rewrapped(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(60 + 1 + Short.Value.Header.BuildVersion.Length + 1 + 4 * 3 + 1 + 1 + 4 + 4 + 8), 1 << 30)),
        "not a replay" => "[prefs]\nthis is not a run\n"u8.ToArray(),
        "unknown format" => WithFormat(good, 7),
        "another build" => RunFile.Write(new RunRecord
        {
            Header = new RunHeader { Build = Guid.NewGuid(), BuildVersion = "0.0.0-elsewhere", Mode = RunMode.Level, Number = 3, Car = 1 },
        }),
        _ => null,
    };

    private static byte[] Flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] WithFormat(byte[] file, int format)
    {
        var copy = (byte[])file.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(4), format);
        return copy;
    }

    /// <summary>A bad file of that kind in the replays folder; its path.</summary>
    public string PutBad(string kind)
    {
        string path = InFolder("20260101T000000000Z-level03-won-0" + RunFile.Extension);
        if (kind == "oversized")
        {
            using var f = new FileStream(path, FileMode.CreateNew);
            f.Write(RunFile.Write(Short.Value));
            f.SetLength(RunFile.MaxBytes + 1);
        }
        else
        {
            File.WriteAllBytes(path, Bad(kind, RunFile.Write(Short.Value))!);
        }
        return path;
    }

    /// <summary>Every file of the data folder with a hash of its contents.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))));
}
