using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>When the flyers first hit the city, and how hard, with nobody fighting them.</summary>
public class FlyerFirstAttackTests
{
    private const int Fps = 60;

    public static TheoryData<int, int> Levels => new()
    {
        // level, the most the city may lose in the first minute of play
        { 5, 100 },
        { 8, 160 },
        { 10, 320 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_city_is_not_hit_before_the_first_attack_and_loses_at_most_a_share_in_the_first_minute(int level, int mostLost)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt(PrefKeys.GameHelp, 1));
        // A long read of the briefing: no clock of the flyers runs meanwhile.
        kit.Host.Step(30 * Fps);
        Assert.Equal(DamageManagercity.FullHealth, DamageManagercity.HP);
        kit.Play();
        var pilot = new Autopilot(new LevelMissionView(kit.Parts)) { HoverAt = 75f };
        int firstHit = -1;
        for (int f = 0; f < 60 * Fps; f++)
        {
            pilot.Tick();
            kit.Host.Step();
            if (firstHit < 0 && DamageManagercity.HP < DamageManagercity.FullHealth)
                firstHit = f;
        }
        Assert.True(firstHit < 0 || firstHit >= LevelEnemies.FirstAttackSeconds * Fps,
            $"level {level}: the city was first hit after {firstHit / (float)Fps:0.0} s of play");
        Assert.True(DamageManagercity.FullHealth - DamageManagercity.HP <= mostLost,
            $"level {level}: the city lost {DamageManagercity.FullHealth - DamageManagercity.HP} in the first minute");
        Assert.All(kit.Parts.Content.Enemies.Where(e => e.Plan.Flies), e => Assert.True(e.Root.GetComponent<FirstAttack>()!.Armed));
    }
}
