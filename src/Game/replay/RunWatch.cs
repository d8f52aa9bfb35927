using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Watches a run frame by frame, the same way while it is recorded and while it is played back: the state hash
/// after every frame, the player car's pose every <see cref="RunRecord.PoseInterval"/> seconds of mission time
/// (the mission clock's play time, which holds through briefings, pauses and help slides),
/// each ring and kill, and how and when the mission ended. Its lists are made once and reused run after run, so
/// watching costs no managed bytes a frame.
/// </summary>
internal sealed class RunWatch
{
    // Room for a run of 36 minutes at 60 frames a second (about 600 KB) is made up front; a longer one takes
    // another chunk every minute or so.
    private const int ReservedFrames = 32 * Chunks<ushort>.ChunkLength;

    private readonly List<DamageManager> enemies = new(64);
    private readonly List<FlyingCarControls> cars = new(4);
    private readonly Chunks<ushort> frameHashes = new(ReservedFrames);
    private readonly Chunks<ulong> fullHashes = new(ReservedFrames / RunRecord.FullHashEvery);
    private readonly Chunks<PoseSample> poses = new(ReservedFrames / 6);
    private readonly Chunks<KeyMoment> moments = new(256);
    private int rings, kills;

    public RunMode Mode { get; private set; }
    public RunOutcome? Outcome { get; private set; }
    public float MissionSeconds { get; private set; }

    /// <summary>Frames checked so far.</summary>
    public int Frames => frameHashes.Count;

    /// <summary>The whole state hash after the last frame checked.</summary>
    public ulong LastHash { get; private set; }

    public void Begin(RunMode mode)
    {
        Mode = mode;
        Outcome = null;
        MissionSeconds = 0f;
        enemies.Clear();
        cars.Clear();
        frameHashes.Clear();
        fullHashes.Clear();
        poses.Clear();
        moments.Clear();
        rings = kills = 0;
    }

    /// <summary>Finds what the run's scene holds: its enemies and the player's cars (once, when it is built).</summary>
    public void SceneBuilt(GameEngine engine)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed)
                continue;
            if (obj.GetComponent<DamageManager>() is { } enemy)
                enemies.Add(enemy);
            if (obj.GetComponent<FlyingCarControls>() is { } car)
                cars.Add(car);
        }
    }

    /// <summary>The frame just run is over: hash it, note its pose, its rings and kills, and the mission's end.</summary>
    public void Check(GameEngine engine)
    {
        var clock = MissionClock.Of(engine);
        var hash = Hash(engine, clock);
        LastHash = hash.Value;
        if (frameHashes.Count % RunRecord.FullHashEvery == 0)
            fullHashes.Add(LastHash);
        frameHashes.Add(hash.Short);

        float seconds = clock.Seconds;
        if (seconds >= poses.Count * RunRecord.PoseInterval && ActiveCar() is { } car)
            poses.Add(new PoseSample(seconds, car.Transform.Position, car.Transform.Rotation));

        int nowRings = Mode == RunMode.Chase ? gameManager.ringsPassedCount : gameManagers.ringsPassedCount;
        int nowKills = Mode == RunMode.Chase
            ? gameManager.carsDestroyCount + gameManager.helisDestroyCount + gameManager.tanksDestroyCount
            : gameManagers.carsdestroycount;
        while (rings < nowRings)
            moments.Add(new KeyMoment(seconds, MomentKind.Ring, ++rings));
        while (kills < nowKills)
            moments.Add(new KeyMoment(seconds, MomentKind.Kill, ++kills));
        rings = nowRings;
        kills = nowKills;

        if (Outcome is null && EndedAs() is { } end)
        {
            Outcome = end;
            MissionSeconds = seconds;
        }
    }

    /// <summary>The run is over: a mission that neither won nor lost was left, at the time it was left.</summary>
    public void Finish(GameEngine engine)
    {
        if (Outcome is null)
        {
            Outcome = RunOutcome.Left;
            MissionSeconds = MissionClock.Of(engine).Seconds;
        }
    }

    /// <summary>Lets go of the run's scene (its enemies and cars): a kept reference would keep the whole scene in memory.</summary>
    public void LetGo()
    {
        enemies.Clear();
        cars.Clear();
    }

    public ushort[] FrameHashes() => frameHashes.ToArray();
    public ulong[] FullHashes() => fullHashes.ToArray();
    public PoseSample[] Poses() => poses.ToArray();
    public KeyMoment[] Moments() => moments.ToArray();

    private RunOutcome? EndedAs()
    {
        var state = Mode == RunMode.Chase ? (gameManagers.MenuOptions)gameManager.menu : gameManagers.menu;
        return state switch
        {
            gameManagers.MenuOptions.levelComplete => RunOutcome.Won,
            gameManagers.MenuOptions.gameover => RunOutcome.Lost,
            _ => null,
        };
    }

    private FlyingCarControls? ActiveCar()
    {
        for (int i = 0; i < cars.Count; i++)
            if (!cars[i].IsDestroyed && cars[i].SceneObject.ActiveInHierarchy)
                return cars[i];
        return null;
    }

    /// <summary>
    /// The state a run must reproduce: every body's pose and motion, every enemy's pose and health (enemies move
    /// along their routes without a body), the mission counters, the coins, the city's health, the play state and
    /// the clocks.
    /// </summary>
    private StateHash Hash(GameEngine engine, MissionClock clock)
    {
        var h = StateHash.Start();
        var bodies = engine.Physics.Bodies;
        h.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            h.Add(b.Position);
            h.Add(b.Rotation);
            h.Add(b.Velocity);
            h.Add(b.AngularVelocity);
        }
        h.Add(enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            h.Add(e.HP);
            h.Add(e.IsDestroyed);
            if (!e.IsDestroyed)
            {
                h.Add(e.Transform.Position);
                h.Add(e.Transform.Rotation);
            }
        }
        h.Add((int)gameManagers.menu);
        h.Add(gameManagers.ringsPassedCount);
        h.Add(gameManagers.carsdestroycount);
        h.Add(gameManagers.coin);
        h.Add(DamageManagercity.HP);
        h.Add((int)gameManager.menu);
        h.Add(gameManager.carsDestroyCount);
        h.Add(gameManager.ringsPassedCount);
        h.Add(gameManager.helisDestroyCount);
        h.Add(gameManager.tanksDestroyCount);
        var clocks = engine.MarkClocks();
        h.Add(clocks.ScaledTicks);
        h.Add(clocks.RealTicks);
        h.Add(clocks.Speed);
        h.Add(clocks.PhysicsOwed);
        h.Add(engine.Clock.SecondsInScene);
        h.Add(clock.Running);
        h.Add(clock.Seconds);
        return h;
    }
}
