/*
 * Keeps a fixed number of lights sorted by squared distance from the eye: after Clear, each Offer
 * inserts one light in place, and only the first Count slots of the parallel arrays are valid.
 */
using System.Numerics;

namespace FlyingCar.Desktop;

/// <summary>The few point lights nearest the camera, nearest first; the shader takes no more.</summary>
internal sealed class NearestLights
{
    /// <summary>
    /// Squared distances, slot for slot with the public arrays; the order holds only if each Offer
    /// since Clear passes the same eye.
    /// </summary>
    private readonly float[] distance;

    public NearestLights(int capacity)
    {
        distance = new float[capacity];
        Positions = new Vector3[capacity];
        Colors = new Vector3[capacity];
        Ranges = new float[capacity];
    }

    public Vector3[] Positions { get; }
    public Vector3[] Colors { get; }
    public float[] Ranges { get; }
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Whether any of the lights reaches into the sphere: past its range a light adds nothing.</summary>
    public bool Reach(Vector3 center, float radius)
    {
        for (int i = 0; i < Count; i++)
        {
            float reach = Ranges[i] + radius;
            if (Vector3.DistanceSquared(Positions[i], center) <= reach * reach)
                return true;
        }
        return false;
    }

    public void Offer(Vector3 position, Vector3 color, float range, Vector3 eye)
    {
        float d = Vector3.DistanceSquared(position, eye);
        int at = Count;
        // The strict comparison leaves a light at equal distance behind those already held.
        while (at > 0 && distance[at - 1] > d)
            at--;
        if (at >= distance.Length)
            return;
        // When full, the farthest light drops out: with capacity 4 and at = 1, old slots 2 and 1
        // move to 3 and 2, overwriting old slot 3.
        int last = Math.Min(Count, distance.Length - 1);
        for (int k = last; k > at; k--)
        {
            distance[k] = distance[k - 1];
            Positions[k] = Positions[k - 1];
            Colors[k] = Colors[k - 1];
            Ranges[k] = Ranges[k - 1];
        }
        distance[at] = d;
        Positions[at] = position;
        Colors[at] = color;
        Ranges[at] = range;
        Count = Math.Min(Count + 1, distance.Length);
    }
}
