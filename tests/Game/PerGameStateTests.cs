using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// State the game keeps per running game (in its engine) rather than class-wide: a new engine starts without
/// what the last one left, with no class-wide reset in between.
/// </summary>
public class PerGameStateTests
{
    public static TheoryData<string, Action, Func<bool>> States => new()
    {
        { "loss cause", () => MissionEnd.Report(LossCause.Sea), () => MissionEnd.cause == LossCause.None },
        {
            "chase controller", () => new SceneObject("chase").AddComponent<gameManager>(),
            () => gameManager.Current is null
        },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_new_engine_starts_without_what_the_last_one_left(string state, Action leave, Func<bool> fresh)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flyingcar-pergame-" + Guid.NewGuid().ToString("N"));
        using (var first = new HeadlessHost(new EngineOptions { DataDirectory = dir }))
        {
            first.Engine.MakeCurrent();
            leave();
            Assert.False(fresh(), state + " was not left by the first game");
        }
        using var second = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        Assert.True(fresh(), state + " carried over to the next game");
    }
}
