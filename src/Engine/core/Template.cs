using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// An object template: a factory that builds a fresh object (with its children and components) on every copy.
/// Wake-up hooks of the copy run once the factory has wired it completely.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public SceneObject Create() => Create(null, null, null);

    public SceneObject Create(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        SceneObject obj;
        try
        {
            obj = build();
            if (parent != null)
                obj.Transform.SetParent(parent, false);
            if (position is { } p)
                obj.Transform.Position = p;
            if (rotation is { } r)
                obj.Transform.Rotation = r;
        }
        finally
        {
            engine.EndBuild();
        }
        return obj;
    }
}
