namespace FlyingCar.Engine;

/// <summary>What a host class answers to: calls of a method with one string.</summary>
public interface IHostObject
{
    void Call(string method, string argument);
}
