namespace FlyingCar.Engine;

/// <summary>A scene that can be loaded by build index: a function that builds its objects.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<GameEngine> Build);
