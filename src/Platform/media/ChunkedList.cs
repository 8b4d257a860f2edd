using System.Numerics;

namespace Gridline.Platform.Media;

/// <summary>
/// A growable list that never copies what it already holds: each new chunk is as big as all the
/// chunks before it (16, 16, 32, 64, ...), so capacity doubles like a <see cref="List{T}"/> but
/// growing leaves no discarded arrays behind. <see cref="ToArray"/> makes the one exact-length copy.
/// </summary>
internal sealed class ChunkedList<T>
    where T : struct
{
    private const int FirstShift = 4;
    private const int FirstChunkSize = 1 << FirstShift;

    private readonly List<T[]> chunks = new();

    public int Count { get; private set; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int chunk = ChunkOf(index);
            return ref chunks[chunk][index - ChunkStart(chunk)];
        }
    }

    public void Add(T item)
    {
        int chunk = ChunkOf(Count);
        if (chunk == chunks.Count) chunks.Add(new T[chunk == 0 ? FirstChunkSize : ChunkStart(chunk)]);
        chunks[chunk][Count - ChunkStart(chunk)] = item;
        Count++;
    }

    public T[] ToArray()
    {
        if (Count == 0) return Array.Empty<T>();
        var result = new T[Count];
        for (int c = 0; c < chunks.Count; c++)
        {
            int start = ChunkStart(c);
            int n = Math.Min(chunks[c].Length, Count - start);
            if (n <= 0) break;
            Array.Copy(chunks[c], 0, result, start, n);
        }

        return result;
    }

    /// <summary>Copies the items out, then empties the list.</summary>
    public T[] MoveToArray()
    {
        var items = ToArray();
        Clear();
        return items;
    }

    /// <summary>Empties the list and lets its chunks go.</summary>
    public void Clear()
    {
        chunks.Clear();
        Count = 0;
    }

    // Chunk 0 holds [0, 16), chunk k > 0 holds [16 * 2^(k-1), 16 * 2^k).
    private static int ChunkOf(int index) =>
        index < FirstChunkSize ? 0 : BitOperations.Log2((uint)index >> FirstShift) + 1;

    private static int ChunkStart(int chunk) => chunk == 0 ? 0 : FirstChunkSize << (chunk - 1);
}
