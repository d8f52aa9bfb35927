using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>Holds a boundary object set in the scene and does nothing with it.</summary>
public class imageidsappear : Component
{
    public SceneObject? boundary;
}
