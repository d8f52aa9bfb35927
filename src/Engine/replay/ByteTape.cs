using System.Buffers.Binary;

namespace FlyingCar.Engine;

/// <summary>
/// Bytes written one after another into fixed chunks that are made up front and kept for the next use, so a
/// recording costs no managed bytes a frame: only a run longer than the room reserved takes another chunk, one
/// per <see cref="ChunkSize"/> bytes. <see cref="Clear"/> keeps the chunks for the next run.
/// </summary>
public sealed class ByteTape
{
    public const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> chunks = new();
    private byte[] chunk;
    private int chunkIndex;
    private int used;

    /// <param name="reserveBytes">Room made now; more is added a chunk at a time.</param>
    public ByteTape(int reserveBytes = ChunkSize)
    {
        int count = Math.Max(1, (reserveBytes + ChunkSize - 1) / ChunkSize);
        for (int i = 0; i < count; i++)
            chunks.Add(new byte[ChunkSize]);
        chunk = chunks[0];
    }

    /// <summary>Bytes written since the last <see cref="Clear"/>.</summary>
    public long Length => (long)chunkIndex * ChunkSize + used;

    /// <summary>The chunks made so far (the room the tape holds).</summary>
    public int ChunkCount => chunks.Count;

    public void Clear()
    {
        chunkIndex = 0;
        used = 0;
        chunk = chunks[0];
    }

    public void WriteByte(byte value)
    {
        if (used == ChunkSize)
            NextChunk();
        chunk[used++] = value;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            if (used == ChunkSize)
                NextChunk();
            int n = Math.Min(bytes.Length, ChunkSize - used);
            bytes[..n].CopyTo(chunk.AsSpan(used));
            used += n;
            bytes = bytes[n..];
        }
    }

    public void WriteFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        Write(b);
    }

    public void WriteUShort(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        Write(b);
    }

    public void WriteULong(ulong value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        Write(b);
    }

    /// <summary>A whole number in as few bytes as it needs, seven bits a byte.</summary>
    public void WriteVarInt(int value)
    {
        uint v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    /// <summary>Everything written, as one array (made when a run is kept, not while it is recorded).</summary>
    public byte[] ToArray()
    {
        var all = new byte[Length];
        int at = 0;
        for (int i = 0; i < chunkIndex; i++)
        {
            chunks[i].CopyTo(all, at);
            at += ChunkSize;
        }
        chunk.AsSpan(0, used).CopyTo(all.AsSpan(at));
        return all;
    }

    private void NextChunk()
    {
        chunkIndex++;
        if (chunkIndex == chunks.Count)
            chunks.Add(new byte[ChunkSize]);
        chunk = chunks[chunkIndex];
        used = 0;
    }
}

/// <summary>Reads what a <see cref="ByteTape"/> wrote; a read past the end throws <see cref="EndOfStreamException"/>.</summary>
public sealed class TapeReader
{
    private readonly byte[] bytes;

    public TapeReader(byte[] bytes) => this.bytes = bytes;

    public int Position { get; private set; }
    public bool AtEnd => Position >= bytes.Length;

    public byte ReadByte()
    {
        if (Position >= bytes.Length)
            throw new EndOfStreamException("the recording ends early");
        return bytes[Position++];
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        if (bytes.Length - Position < n)
            throw new EndOfStreamException("the recording ends early");
        var span = bytes.AsSpan(Position, n);
        Position += n;
        return span;
    }

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public int ReadVarInt()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
                return (int)v;
        }
        throw new InvalidDataException("a number in the recording runs on too long");
    }
}
