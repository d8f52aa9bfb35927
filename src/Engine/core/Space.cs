/*
 * Selects whether Transform.Translate and Rotate work along the object's own axes or the world's.
 */
namespace FlyingCar.Engine;

public enum Space
{
    Self,
    World,
}
