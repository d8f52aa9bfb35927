namespace FlyingCar.Engine;

/// <summary>Hears that a watched transform, or one of its ancestors, moved or changed parent.</summary>
internal interface ITransformWatcher
{
    void TransformMoved(Transform moved);
}
