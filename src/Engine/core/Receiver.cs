/*
 * Lets the caller of SendNamed choose whether finding no receiver is logged as an error.
 */
namespace FlyingCar.Engine;

public enum Receiver
{
    Required,
    Optional,
}
