/*
 * Tells the sun from ranged lights; a new Light starts as Point.
 */
namespace FlyingCar.Engine;

public enum LightType
{
    Directional,
    Point,
}
