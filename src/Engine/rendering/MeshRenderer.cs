namespace FlyingCar.Engine;

/// <summary>Draws a mesh at the object's transform.</summary>
public sealed class MeshRenderer : Component, IJoinOrdered
{
    private int joinIndex = -1;
    int IJoinOrdered.JoinIndex { get => joinIndex; set => joinIndex = value; }

    public Mesh? Mesh
    {
        get => mesh;
        set => SetMesh(ref mesh, value);
    }

    /// <summary>
    /// A simpler stand-in for <see cref="Mesh"/>, drawn instead of it where a static renderer stands farther from
    /// the eye than <see cref="RenderingState.FarDetailDistance"/>; null draws <see cref="Mesh"/> at every distance.
    /// Only static renderers use it, and it takes the renderer's transform and material like the mesh.
    /// </summary>
    public Mesh? FarMesh
    {
        get => farMesh;
        set => SetMesh(ref farMesh, value);
    }

    /// <summary>A static renderer's meshes are watched by the static set: a new one is taken in there.</summary>
    private void SetMesh(ref Mesh? field, Mesh? value)
    {
        if (ReferenceEquals(field, value))
            return;
        field = value;
        if (isStatic)
            SceneObject.Engine.Rendering.RendererChanged(this, wasStatic: true);
    }

    public Material Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value))
                return;
            bool was = isStatic;
            material = value;
            if (was)
                SceneObject.Engine.Rendering.RendererChanged(this, was);
        }
    }

    /// <summary>Static geometry never moves after the scene is built; the backend merges it.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value)
                return;
            bool was = isStatic;
            isStatic = value;
            SceneObject.Engine.Rendering.RendererChanged(this, was);
        }
    }

    /// <summary>Whether the rendering state holds this renderer (it is active and enabled).</summary>
    internal bool Registered { get; set; }

    private Mesh? mesh;
    private Mesh? farMesh;
    private Material material = new(Color.White);
    private bool isStatic;

    public bool CastShadows { get; set; } = true;

    protected internal override void OnActivated() => SceneObject.Engine.Rendering.Add(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Rendering.Remove(this);
}
