using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Writes a mesh's vertices when they are next read rather than every frame (<see cref="Mesh.DeferVertices"/>):
/// an animated mesh that nobody looks at (the city's coarse sea, which another surface draws) then costs
/// nothing until something reads it, and reads the same values as if it had been written every frame.
/// </summary>
public interface IDeferredVertices
{
    /// <summary>Writes the vertices as they stand now into <paramref name="vertices"/>, the mesh's own array.</summary>
    void Write(Mesh mesh, Vector3[] vertices);
}
