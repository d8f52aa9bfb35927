using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The one seed every random draw of a run comes from, kept by the current engine. Each user of randomness
/// asks for a stream of its own with a fixed salt, so the draws of one never shift another's. A seed of 0 (the
/// default) gives each stream its salt as its seed, the sequences the game has always drawn.
/// </summary>
public sealed class RunSeed
{
    public int Value { get; set; }

    /// <summary>A fresh stream for <paramref name="salt"/> from the current engine's seed.</summary>
    public static Random Stream(int salt) =>
        new(unchecked(salt + (GameEngine.HasCurrent ? GameEngine.Current.Service<RunSeed>().Value : 0)));
}
