using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Moves its object along a route of world points, one leg at a time, at <see cref="Speed"/> metres a second.
/// The motion itself advances only through the object's <see cref="RouteTween"/>: disable the tween and the
/// object halts exactly where it is; enable it and the same leg goes on from there. Without a tween on the
/// object the mover adds one when it wakes.
/// </summary>
public sealed class RouteMover : Component
{
    private readonly List<Vector3> points = new();
    private int target = 1;
    private int direction = 1;
    private Vector3 legStart;
    private float legLength;
    private float legDistance;
    private bool legReady;
    private bool reportedEmpty;
    private Transform? transform;
    private Vector3 facingAlong = new(float.NaN); // NaN matches no direction
    private Quaternion facingGoal;
    // The rotation last read while the facing was already on its goal (within the turn's 1e-3 degrees): as long
    // as the object still has exactly that rotation and the goal is the same, it is still on the goal.
    private Quaternion settledAt;
    private bool settled;

    /// <summary>The route's points, in world space.</summary>
    public List<Vector3> Points => points;

    public float Speed { get; set; } = 10f;
    public RouteEasing Easing { get; set; } = RouteEasing.Linear;
    public RouteLoop Loop { get; set; } = RouteLoop.Loop;

    /// <summary>Turns the object to face along the leg it travels (yaw and pitch; with a fixed height, yaw only).</summary>
    public bool FaceAlongPath { get; set; } = true;

    /// <summary>Degrees a second the facing turns at; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; } = 180f;

    /// <summary>When set, the object keeps this height whatever the points' heights are (a car on a street).</summary>
    public float? FixedHeight { get; set; }

    /// <summary>When set, the object's height at each step is this function of its position (a car on uneven ground).</summary>
    public Func<Vector3, float>? HeightAt { get; set; }

    /// <summary>Places the object on the first point when it wakes.</summary>
    public bool StartAtFirstPoint { get; set; } = true;

    /// <summary>
    /// The index of the point the object is heading for. Writing it sends the object from where it stands
    /// towards that point; the route goes on from there as usual. Out-of-range values wrap on a looping route
    /// and are clamped otherwise.
    /// </summary>
    public int CurrentPointIndex
    {
        get => target;
        set
        {
            target = Normalise(value);
            legReady = false;
        }
    }

    /// <summary>True once a route that runs <see cref="RouteLoop.Once"/> has reached its last point.</summary>
    public bool Finished { get; private set; }

    /// <summary>The velocity of the last advance, for wheels or sound that follow the motion.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Metres travelled since the object woke, for wheels that turn with the motion.</summary>
    public float DistanceTravelled { get; private set; }

    public RouteTween? Tween { get; private set; }

    /// <summary>Replaces the route and starts it from its first point.</summary>
    public void SetRoute(IEnumerable<Vector3> route)
    {
        points.Clear();
        points.AddRange(route);
        target = points.Count > 1 ? 1 : 0;
        direction = 1;
        Finished = false;
        legReady = false;
        reportedEmpty = false;
        if (StartAtFirstPoint && points.Count > 0 && SceneObjectOrNull != null)
            Transform.Position = Grounded(points[0]);
    }

    protected internal override void OnWake()
    {
        transform = Transform;
        Tween = GetComponent<RouteTween>() ?? SceneObject.AddComponent<RouteTween>();
        Tween.Mover = this;
        if (StartAtFirstPoint && points.Count > 0)
            Transform.Position = Grounded(points[0]);
    }

    /// <summary>Moves the object on by <paramref name="seconds"/> of motion (called by the tween).</summary>
    public void Advance(float seconds)
    {
        Velocity = Vector3.Zero;
        if (seconds <= 0f || Finished)
            return;
        if (points.Count < 2)
        {
            if (!reportedEmpty)
            {
                reportedEmpty = true;
                SceneObject.Engine.Log.Write(LogLevel.Warning,
                    $"Route of '{Name}' has {points.Count} point(s); it needs two or more to move.");
            }
            return;
        }
        var tr = transform ??= Transform;
        var before = tr.Position;
        float budget = MathF.Max(0f, Speed) * seconds;
        var pos = before;
        // Set while pos is the point on the current leg as it stands, so it is not worked out twice.
        bool onLeg = false;
        // A long frame may pass several points; at most one lap of legs per advance.
        for (int legs = 0; legs <= points.Count && budget > 0f && !Finished; legs++)
        {
            if (!legReady)
                BeginLeg(pos);
            float left = legLength - legDistance;
            if (budget < left)
            {
                legDistance += budget;
                budget = 0f;
            }
            else
            {
                budget -= left;
                legDistance = legLength;
                pos = PointOnLeg();
                NextPoint();
                onLeg = false;
                continue;
            }
            pos = PointOnLeg();
            onLeg = true;
        }
        if (legReady && !Finished && !onLeg)
            pos = PointOnLeg();
        pos = Grounded(pos);
        var moved = pos - before;
        Velocity = moved / seconds;
        DistanceTravelled += moved.Length();
        // The new position and the new facing are written together: one move of the transform a frame.
        if (FaceAlongPath && Facing(tr, HeadingDirection(pos, moved), seconds) is { } facing)
            tr.SetWorldPose(pos, facing);
        else
            tr.Position = pos;
    }

    private void BeginLeg(Vector3 from)
    {
        legStart = from;
        legLength = Vector3.Distance(Flat(from), Flat(points[target]));
        legDistance = 0f;
        legReady = true;
        if (legLength < 1e-4f)
            legLength = 0f;
    }

    private Vector3 PointOnLeg()
    {
        if (legLength <= 0f)
            return points[target];
        float t = Math.Clamp(legDistance / legLength, 0f, 1f);
        if (Easing == RouteEasing.EaseInOut)
            t = t * t * (3f - 2f * t);
        return Vector3.Lerp(legStart, points[target], t);
    }

    private void NextPoint()
    {
        legReady = false;
        int last = points.Count - 1;
        switch (Loop)
        {
            case RouteLoop.Once:
                if (target >= last)
                    Finished = true;
                else
                    target++;
                break;
            case RouteLoop.Loop:
                target = (target + 1) % points.Count;
                break;
            case RouteLoop.PingPong:
                if (target + direction > last || target + direction < 0)
                    direction = -direction;
                target += direction;
                break;
        }
    }

    private int Normalise(int index)
    {
        int n = points.Count;
        if (n == 0)
            return Math.Max(0, index);
        if (Loop == RouteLoop.Loop)
            return ((index % n) + n) % n;
        return Math.Clamp(index, 0, n - 1);
    }

    private Vector3 Flat(Vector3 p) => FixedHeight != null || HeightAt != null ? new Vector3(p.X, 0f, p.Z) : p;

    private Vector3 Grounded(Vector3 p)
    {
        if (HeightAt is { } h)
            p.Y = h(p);
        else if (FixedHeight is { } y)
            p.Y = y;
        return p;
    }

    private Vector3 HeadingDirection(Vector3 pos, Vector3 moved)
    {
        var dir = moved.LengthSquared() > 1e-10f ? moved : (Finished ? Vector3.Zero : points[target] - pos);
        if (FixedHeight != null || HeightAt != null)
            dir.Y = 0f;
        return dir;
    }

    // The world rotation that turns the object towards dir this advance, or null to leave it as it is.
    private Quaternion? Facing(Transform tr, Vector3 dir, float seconds)
    {
        if (dir.LengthSquared() < 1e-10f)
            return null;
        var along = Vector3.Normalize(dir);
        // Along a straight street the direction comes out the same every frame: the facing is then the same too.
        if (!SameBits(along, facingAlong))
        {
            facingAlong = along;
            facingGoal = Angles.LookRotation(along, Vector3.UnitY);
            settled = false;
        }
        var goal = facingGoal;
        if (TurnSpeed <= 0f)
            return goal;
        var now = tr.Rotation;
        if (settled && SameBits(now, settledAt))
            return goal;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(now, goal)));
        // On the goal within the turn's 1e-3 degrees: the largest float below 1 is already 0.04 degrees
        // away, so that is a dot of exactly 1, and the arc cosine is needed only while still turning.
        if (dot >= 1f)
        {
            settled = true;
            settledAt = now;
            return goal;
        }
        float angle = 2f * MathF.Acos(dot) * Angles.DegreesPerRadian;
        if (angle < SettledDegrees)
        {
            settled = true;
            settledAt = now;
            return goal;
        }
        float step = TurnSpeed * seconds;
        return angle <= step ? goal : Quaternion.Slerp(now, goal, step / angle);
    }

    /// <summary>How near the goal the facing counts as on it.</summary>
    internal const float SettledDegrees = 1e-3f;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
