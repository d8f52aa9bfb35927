using System.Numerics;
using System.Runtime.InteropServices;

namespace FlyingCar.Game;

/// <summary>
/// The path of an earlier run's car, as poses at rising times of play, with the times of its rings and kills. <see cref="Sample"/> gives the pose at any time between two kept poses, position and heading blended
/// between them; it walks on from where the last call stood, so following the clock costs a step or two a frame,
/// and only a jump back in time searches.
/// </summary>
public sealed class GhostPath
{
    private readonly float[] seconds;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly float[] rings, kills;
    private int at;

    /// <summary>
    /// A path through the given poses (their times must not fall; a time that does is taken as its predecessor's),
    /// with the mission times of the run's rings and kills in order.
    /// </summary>
    public GhostPath(ReadOnlySpan<float> seconds, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Quaternion> rotations,
        ReadOnlySpan<float> rings, ReadOnlySpan<float> kills)
    {
        if (seconds.Length == 0 || positions.Length != seconds.Length || rotations.Length != seconds.Length)
            throw new ArgumentException("a path needs at least one pose, each with a time, a position and a rotation");
        this.seconds = seconds.ToArray();
        for (int i = 1; i < this.seconds.Length; i++)
            this.seconds[i] = MathF.Max(this.seconds[i], this.seconds[i - 1]);
        this.positions = positions.ToArray();
        this.rotations = rotations.ToArray();
        this.rings = rings.ToArray();
        this.kills = kills.ToArray();
    }

    /// <summary>The path a recorded run's car flew, with its rings and kills; null when the run kept no pose.</summary>
    public static GhostPath? Of(RunRecord run)
    {
        var poses = run.Poses;
        if (poses.Length == 0)
            return null;
        var seconds = new float[poses.Length];
        var positions = new Vector3[poses.Length];
        var rotations = new Quaternion[poses.Length];
        for (int i = 0; i < poses.Length; i++)
            (seconds[i], positions[i], rotations[i]) = (poses[i].Seconds, poses[i].Position, poses[i].Rotation);
        var rings = new List<float>();
        var kills = new List<float>();
        foreach (var m in run.Moments)
            (m.Kind == MomentKind.Ring ? rings : kills).Add(m.Seconds);
        return new GhostPath(seconds, positions, rotations, CollectionsMarshal.AsSpan(rings), CollectionsMarshal.AsSpan(kills));
    }

    /// <summary>How many poses the path holds.</summary>
    public int Count => seconds.Length;

    /// <summary>The mission time of the last pose: past it the path stands still.</summary>
    public float EndSeconds => seconds[^1];

    /// <summary>The rings and kills of the run.</summary>
    public int Rings => rings.Length;
    public int Kills => kills.Length;

    /// <summary>The mission time of the run's <paramref name="count"/>-th ring (from 1), or null when it had fewer.</summary>
    public float? RingSeconds(int count) => count >= 1 && count <= rings.Length ? rings[count - 1] : null;

    /// <summary>The mission time of the run's <paramref name="count"/>-th kill (from 1), or null when it had fewer.</summary>
    public float? KillSeconds(int count) => count >= 1 && count <= kills.Length ? kills[count - 1] : null;

    /// <summary>
    /// The pose at <paramref name="t"/> seconds of mission time: blended between the poses either side of it,
    /// the first pose before the path begins and the last one after it ends.
    /// </summary>
    public void Sample(float t, out Vector3 position, out Quaternion rotation)
    {
        int last = seconds.Length - 1;
        if (!(t > seconds[0]))
        {
            at = 0;
            position = positions[0];
            rotation = rotations[0];
            return;
        }
        if (t >= seconds[last])
        {
            at = last;
            position = positions[last];
            rotation = rotations[last];
            return;
        }
        // seconds[0] < t < seconds[last]: find i with seconds[i] <= t < seconds[i + 1].
        int i = at;
        if (seconds[i] > t)
            i = Search(t);
        else
        {
            while (seconds[i + 1] <= t)
                i++;
        }
        at = i;
        float span = seconds[i + 1] - seconds[i];
        float k = span > 0f ? (t - seconds[i]) / span : 0f;
        position = Vector3.Lerp(positions[i], positions[i + 1], k);
        rotation = Quaternion.Slerp(rotations[i], rotations[i + 1], k);
    }

    /// <summary>The last pose at or before <paramref name="t"/>, which lies inside the path.</summary>
    private int Search(float t)
    {
        int lo = 0, hi = seconds.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (seconds[mid] <= t)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }
}
