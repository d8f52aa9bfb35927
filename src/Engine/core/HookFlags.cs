/*
 * Packs a set of hooks into one value, one bit each: Frame with GuiPass is 9.
 */
namespace FlyingCar.Engine;

[Flags]
internal enum HookFlags
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    GuiPass = 8,
    TriggerEntered = 16,
    ContactBegan = 32,
    EarlyFrame = 64,
}
