using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Tests.Desktop;

/// <summary>
/// A keyboard and gamepad in front of the engine's key router, as the program's input bridge has them: what a
/// test holds here is a key the player presses, and each frame goes through the player's bindings first.
/// </summary>
internal sealed class RoutedKeyboard(HeadlessHost host)
{
    private readonly List<Key> taps = [];

    public KeyRouter Router { get; } = KeyRouter.Of(host.Engine);

    public void Hold(Key key) => Router.SetKey(key, true);

    public void Release(Key key) => Router.SetKey(key, false);

    /// <summary>Down and up again within the next frame.</summary>
    public void Tap(Key key)
    {
        Router.SetKey(key, false, tapped: true);
        taps.Add(key);
    }

    public void HoldPad(PadButton button) => Router.SetPad(button, true);

    public void ReleasePad(PadButton button) => Router.SetPad(button, false);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Router.Route(host.Engine.Input);
            foreach (var k in taps)
                Router.SetKey(k, false);
            taps.Clear();
            host.Step();
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / host.FrameTime - 1e-4f)));
}
