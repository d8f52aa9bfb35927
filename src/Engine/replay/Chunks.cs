namespace FlyingCar.Engine;

/// <summary>
/// A list of plain values kept in fixed chunks that are made up front and kept through <see cref="Clear"/>: adding
/// costs no managed bytes until the room reserved is used up, and then one chunk per <see cref="ChunkLength"/>
/// values, never a copy of what is already there.
/// </summary>
public sealed class Chunks<T> where T : unmanaged
{
    public const int ChunkLength = 4096;

    private readonly List<T[]> chunks = new();
    private int count;

    public Chunks(int reserve = ChunkLength)
    {
        int n = Math.Max(1, (reserve + ChunkLength - 1) / ChunkLength);
        for (int i = 0; i < n; i++)
            chunks.Add(new T[ChunkLength]);
    }

    public int Count => count;

    public T this[int index] =>
        (uint)index < (uint)count ? chunks[index / ChunkLength][index % ChunkLength] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T value)
    {
        int chunk = count / ChunkLength;
        if (chunk == chunks.Count)
            chunks.Add(new T[ChunkLength]);
        chunks[chunk][count % ChunkLength] = value;
        count++;
    }

    public void Clear() => count = 0;

    public T[] ToArray()
    {
        var all = new T[count];
        for (int i = 0, at = 0; at < count; i++)
        {
            int n = Math.Min(ChunkLength, count - at);
            chunks[i].AsSpan(0, n).CopyTo(all.AsSpan(at));
            at += n;
        }
        return all;
    }
}
