using FlyingCar.Engine;
using EngineMesh = FlyingCar.Engine.Mesh;
using EngineTexture = FlyingCar.Engine.Texture2D;

namespace FlyingCar.Desktop;

/// <summary>
/// What a scene may draw one by one: the meshes and textures of every renderer that is not merged into the
/// static geometry, and the pictures of every image widget, on active objects or not (a pool's shells, an enemy
/// that shows up later, an effect or a HUD marker switched on in a fight). The renderer puts them all on the GPU
/// when the scene is loaded, so nothing seen for the first time mid-play has to be uploaded then.
/// </summary>
internal sealed class ScenePreload
{
    private readonly HashSet<EngineMesh> meshSeen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineTexture> textureSeen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Each mesh once, in the order the scene's objects hold them.</summary>
    public List<EngineMesh> Meshes { get; } = [];

    /// <summary>Each texture once, in the order the scene's objects hold them.</summary>
    public List<EngineTexture> Textures { get; } = [];

    /// <summary>Collects the set anew from every object the engine holds now.</summary>
    public void Collect(GameEngine engine)
    {
        Meshes.Clear();
        Textures.Clear();
        meshSeen.Clear();
        textureSeen.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
                continue;
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case { IsDestroyed: true }:
                        break;
                    // Static renderers are drawn from the merged geometry, never mesh by mesh.
                    case MeshRenderer { IsStatic: false } r:
                        if (r.Mesh is { } mesh && meshSeen.Add(mesh))
                            Meshes.Add(mesh);
                        AddTexture(r.Material.Texture);
                        break;
                    case Image image:
                        AddTexture(image.Sprite?.Texture);
                        break;
                }
            }
        }
    }

    private void AddTexture(EngineTexture? texture)
    {
        if (texture is not null && textureSeen.Add(texture))
            Textures.Add(texture);
    }
}
