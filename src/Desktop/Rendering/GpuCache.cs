namespace Gridline.Desktop.Rendering;

/// <summary>Puts CPU-side data on the GPU and takes it off again.</summary>
internal interface IGpuUploader<in TSource, THandle>
{
    THandle Upload(TSource source);

    void Free(THandle handle);

    /// <summary>
    /// Writes a changed source into the GPU copy it already has, where that is possible (a
    /// texture repainted at the same size); false means the copy must be freed and made again.
    /// </summary>
    bool TryRefresh(TSource source, THandle handle) => false;
}

/// <summary>
/// GPU copies of CPU data, keyed by the data object itself: uploaded on first use, uploaded again
/// only when the source's version changes, and freed once nothing has drawn them for a while
/// (a scene was unloaded, a prop was destroyed).
/// </summary>
internal sealed class GpuCache<TSource, THandle>
    where TSource : class
{
    private sealed class Entry
    {
        public THandle Handle = default!;
        public int Version;
        public long LastUsed;
    }

    private readonly IGpuUploader<TSource, THandle> uploader;
    private readonly Func<TSource, int> versionOf;
    private readonly Dictionary<TSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> stale = new();

    public GpuCache(IGpuUploader<TSource, THandle> uploader, Func<TSource, int> versionOf)
    {
        this.uploader = uploader;
        this.versionOf = versionOf;
    }

    public int Count => entries.Count;

    public bool Contains(TSource source) => entries.ContainsKey(source);

    /// <summary>Uploads done so far, first ones and repeats.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="source"/>, current as of its version.</summary>
    public THandle Get(TSource source, long frame)
    {
        int version = versionOf(source);
        if (entries.TryGetValue(source, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == version) return e.Handle;
            if (!uploader.TryRefresh(source, e.Handle))
            {
                uploader.Free(e.Handle);
                e.Handle = uploader.Upload(source);
            }

            e.Version = version;
            Uploads++;
            return e.Handle;
        }

        e = new Entry { Handle = uploader.Upload(source), Version = version, LastUsed = frame };
        entries.Add(source, e);
        Uploads++;
        return e.Handle;
    }

    /// <summary>Counts <paramref name="source"/> as used now if it is on the GPU, without uploading it.</summary>
    public void Touch(TSource source, long frame)
    {
        if (entries.TryGetValue(source, out var e)) e.LastUsed = frame;
    }

    /// <summary>Frees what has not been drawn since <paramref name="olderThan"/>.</summary>
    public void Sweep(long olderThan)
    {
        stale.Clear();
        foreach (var pair in entries)
        {
            if (pair.Value.LastUsed < olderThan) stale.Add(pair.Key);
        }

        foreach (var key in stale)
        {
            uploader.Free(entries[key].Handle);
            entries.Remove(key);
        }

        stale.Clear();
    }

    /// <summary>Frees everything (window closing).</summary>
    public void Clear()
    {
        foreach (var pair in entries) uploader.Free(pair.Value.Handle);
        entries.Clear();
    }
}
