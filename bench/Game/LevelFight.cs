using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;

namespace FlyingCar.Bench;

/// <summary>
/// Level 10 in the middle of a fight, headless at 1/50 s frames: the six enemies on their routes, the player's car
/// hovering with its cannon held down, the enemies and the city unbreakable so the fight goes on while it is
/// measured. With <c>heavyFire</c> every enemy gun is fired every frame, faster and with longer-lived shells
/// than in play (100 and more in flight); without it the guns fire as the game fires them.
/// </summary>
internal sealed class LevelFight : IDisposable
{
    public const float Step = 1f / 50f;

    private readonly BenchHost bench;
    private readonly Autopilot pilot;
    private readonly List<WeaponController> forced = new();

    public LevelFight(bool heavyFire)
    {
        bench = new BenchHost(Step);
        var engine = bench.Engine;
        engine.MakeCurrent();
        ClassWideState.ResetAll();
        engine.Prefs.SetInt("GameHelp", 1);
        DesktopBindings.Install(engine);
        var scene = LevelScene.Register(engine);
        mainmenu.levelSelected = 10;
        bench.Host.Load(LevelScene.BuildIndex);
        Parts = scene.Parts!;
        pilot = new Autopilot(new LevelMissionView(Parts)) { HoverAt = 75f };
        foreach (var e in Parts.Content.Enemies)
        {
            if (e.Root.GetComponent<DamageManager>() is { } dm)
                dm.HP = int.MaxValue / 2;
            if (heavyFire && e.Root.GetComponentInChildren<WeaponController>(includeInactive: true) is { } w)
            {
                forced.Add(w);
                foreach (var l in w.Launchers)
                {
                    l.FireInterval = 0.15f;
                    l.Lifetime = 10f;
                }
            }
        }
        // Into the fight: the briefing, the take-off, the first bursts.
        for (int i = 0; i < 50 * 20; i++)
            Frame();
        Parts.Cars.Active.GetComponent<GunHanddle>()!.repeatfire(true);
        for (int i = 0; i < 50 * 5; i++)
            Frame();
    }

    public GameEngine Engine => bench.Engine;
    public LevelScene.Parts Parts { get; }

    /// <summary>The stand-in player sets the frame's input: untimed, as a player at the keys costs the game nothing.</summary>
    public void Drive()
    {
        Engine.MakeCurrent();
        DamageManagercity.HP = int.MaxValue / 2;
        pilot.Tick();
    }

    /// <summary>The game's frame; with heavy fire every forced trigger is pulled in it.</summary>
    public void GameFrame()
    {
        for (int i = 0; i < forced.Count; i++)
            forced[i].Fire();
        bench.Host.Step();
    }

    public void Frame()
    {
        Drive();
        GameFrame();
    }

    /// <summary>Projectiles in flight from the enemies' guns and the player's.</summary>
    public int InFlight()
    {
        int n = 0;
        foreach (var e in Parts.Content.Enemies)
            if (e.Root.GetComponentInChildren<WeaponController>(includeInactive: true) is { } g)
                foreach (var l in g.Launchers)
                    n += l.InFlight;
        if (Parts.Cars.Active.GetComponentInChildren<WeaponController>() is { } player)
            foreach (var l in player.Launchers)
                n += l.InFlight;
        return n;
    }

    public void Dispose() => bench.Dispose();
}
