using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Which kind of mission a run played.</summary>
public enum RunMode : byte
{
    Level = 1,
    Chase = 2,
}

/// <summary>How a run ended: the mission won, the mission lost, or the scene left before either.</summary>
public enum RunOutcome : byte
{
    Won = 1,
    Lost = 2,
    Left = 3,
}

/// <summary>What happened at a key moment of a run.</summary>
public enum MomentKind : byte
{
    /// <summary>A ring flown through.</summary>
    Ring = 1,

    /// <summary>An enemy destroyed.</summary>
    Kill = 2,
}

/// <summary>A key moment: at <see cref="Seconds"/> of mission time (the mission clock), the <see cref="Count"/>-th ring or kill of the run.</summary>
public readonly record struct KeyMoment(float Seconds, MomentKind Kind, int Count);

/// <summary>Where the player's car was at <see cref="Seconds"/> of mission time (the mission clock).</summary>
public readonly record struct PoseSample(float Seconds, Vector3 Position, Quaternion Rotation);

/// <summary>One stored preference that changes play, as the run began with it (absent when <see cref="Present"/> is false).</summary>
public readonly record struct RunSetting(string Key, PrefKind Kind, bool Present, int Number, string Text);

/// <summary>
/// What a run is: which mission, on which build, with which car and settings, from which seed, and how it
/// ended. Read on its own (<see cref="RunFile.Read"/> with headerOnly) it is enough to list and rank runs.
/// </summary>
public sealed class RunHeader
{
    /// <summary>The file format this build writes and reads.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;

    /// <summary>The build that recorded the run (<see cref="BuildIdentity"/>): only the same build plays it.</summary>
    public Guid Build { get; init; }

    /// <summary>The build's version text, for the line that refuses another build's file.</summary>
    public string BuildVersion { get; init; } = "";

    public RunMode Mode { get; init; }

    /// <summary>The level or chase level number, from 1.</summary>
    public int Number { get; init; }

    /// <summary>The car driven, 1 to 4.</summary>
    public int Car { get; init; }

    /// <summary>The stored preferences that change play, as they stood when the run began.</summary>
    public IReadOnlyList<RunSetting> Settings { get; init; } = Array.Empty<RunSetting>();

    /// <summary>The seed the run's randomness drew from.</summary>
    public int Seed { get; init; }

    /// <summary>Whether the canvases were fitted to the screen each frame, as the desktop does (a headless host does not).</summary>
    public bool FitsCanvases { get; init; }

    public RunOutcome Outcome { get; set; }

    /// <summary>Seconds of mission time (the mission clock: play only, not briefings, pauses or help) to its end or to leaving it.</summary>
    public float MissionSeconds { get; set; }

    /// <summary>Frames the run lasted.</summary>
    public int Frames { get; set; }

    /// <summary>When the run was recorded (UTC).</summary>
    public DateTime RecordedUtc { get; init; }

    /// <summary>A copy of this header, whose outcome, time and frames can then be set apart from this one's.</summary>
    public RunHeader Copy() => (RunHeader)MemberwiseClone();

    /// <summary>"level 5" or "chase 10".</summary>
    public string MissionName => (Mode == RunMode.Chase ? "chase " : "level ") + Number;
}

/// <summary>
/// A whole run: its header, the state the game was in when it began, every frame's input, a check of the game's
/// state after every frame, the player car's path and the run's key moments. A playback feeds the inputs to a
/// fresh engine set to the start state and compares the checks (see <see cref="RunPlayer"/>).
/// </summary>
public sealed class RunRecord
{
    /// <summary>A full 64-bit state hash is kept every this many frames; every frame keeps 16 bits of it.</summary>
    public const int FullHashEvery = 60;

    /// <summary>The player car's pose is kept every this many seconds of game time.</summary>
    public const float PoseInterval = 0.1f;

    public RunHeader Header { get; init; } = new();

    /// <summary>The class-wide fields of the game as the run began, by "Type.field".</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ClassWide { get; init; } = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>The engine's clocks as the run began.</summary>
    public ClockMark Clocks { get; init; }

    /// <summary>Every frame's input (an <see cref="InputTapeWriter"/> tape).</summary>
    public byte[] Inputs { get; init; } = Array.Empty<byte>();

    /// <summary>The low 16 bits of the state hash after each frame, one per frame.</summary>
    public ushort[] FrameHashes { get; init; } = Array.Empty<ushort>();

    /// <summary>The whole state hash after frames 0, <see cref="FullHashEvery"/>, 2 x that, and so on.</summary>
    public ulong[] FullHashes { get; init; } = Array.Empty<ulong>();

    /// <summary>The player car's pose every <see cref="PoseInterval"/> seconds of mission time, from the start.</summary>
    public PoseSample[] Poses { get; init; } = Array.Empty<PoseSample>();

    /// <summary>Each ring passed and each kill, in order.</summary>
    public KeyMoment[] Moments { get; init; } = Array.Empty<KeyMoment>();
}
