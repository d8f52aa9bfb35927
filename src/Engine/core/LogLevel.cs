/*
 * Severities passed with each message to the engine log, mildest first.
 */
namespace FlyingCar.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
