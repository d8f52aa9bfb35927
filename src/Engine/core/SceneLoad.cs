namespace FlyingCar.Engine;

/// <summary>Progress of an asynchronous scene load. Progress holds at exactly 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool MayActivate { get; set; } = true;
}
