/*
 * Exercises the cache that pairs a mesh with its GPU handle, using fake uploaders that record each
 * call as text. Every test builds its own cache and passes Get a mesh and a frame number. The
 * version read by the lambda tells the cache when a copy is out of date, and the frame number
 * tells Sweep which entries have gone unused. Comparing the recorded calls checks their order as
 * well as the handles.
 */
using System.Numerics;
using Gridline.Desktop.Rendering;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Rendering;

public class GpuCacheTests
{
    private class FakeGpu : IGpuUploader<Mesh, int>
    {
        public List<string> Calls { get; } = new();
        private int next;

        public int Upload(Mesh source)
        {
            Calls.Add("upload " + source.Name);
            // The increment comes first, so handles run 1, 2, 3 in upload order; the expected
            // "free 1" and "free 2" rely on that.
            return ++next;
        }

        public void Free(int handle) => Calls.Add("free " + handle);
    }

    /// <summary>A GPU that can write a changed source into the copy it has (a texture repainted at its size).</summary>
    private sealed class RefreshingGpu : FakeGpu, IGpuUploader<Mesh, int>
    {
        /// <summary>
        /// The class lists the interface again so that calls through it reach this method.
        /// Inheriting from FakeGpu alone would leave the interface's default in place.
        /// </summary>
        public bool TryRefresh(Mesh source, int handle)
        {
            Calls.Add("refresh " + handle);
            return true;
        }
    }

    private static Mesh Triangle(string name)
    {
        var m = new Mesh(name);
        m.Set(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { 0, 1, 2 });
        return m;
    }

    [Fact]
    public void A_mesh_is_uploaded_once_and_again_only_when_its_version_changes()
    {
        var gpu = new FakeGpu();
        var cache = new GpuCache<Mesh, int>(gpu, static m => m.Version);
        var mesh = Triangle("car");

        int first = cache.Get(mesh, 1);
        for (long f = 2; f < 100; f++) Assert.Equal(first, cache.Get(mesh, f));
        Assert.Equal(new[] { "upload car" }, gpu.Calls);

        mesh.MarkChanged();
        int second = cache.Get(mesh, 100);
        Assert.NotEqual(first, second);
        Assert.Equal(new[] { "upload car", "free 1", "upload car" }, gpu.Calls);
        Assert.Equal(2, cache.Uploads);
    }

    [Fact]
    public void Meshes_keyed_by_reference_not_by_name_and_unused_ones_are_freed()
    {
        var gpu = new FakeGpu();
        var cache = new GpuCache<Mesh, int>(gpu, static m => m.Version);
        var a = Triangle("same");
        var b = Triangle("same");

        cache.Get(a, 1);
        cache.Get(b, 1);
        Assert.Equal(2, cache.Count);

        // This moves the last use of a to frame 50 while b stays at frame 1, so a sweep at 10
        // frees only b, handle 2.
        cache.Get(a, 50);
        cache.Sweep(olderThan: 10);
        Assert.Equal(1, cache.Count);
        Assert.Contains("free 2", gpu.Calls);
        Assert.Equal(1, cache.Get(a, 51));

        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.Contains("free 1", gpu.Calls);
    }

    [Fact]
    public void Looking_up_a_cached_mesh_allocates_nothing()
    {
        var cache = new GpuCache<Mesh, int>(new FakeGpu(), static m => m.Version);
        var meshes = Enumerable.Range(0, 50).Select(i => Triangle("m" + i)).ToArray();
        // Filling the cache first keeps uploads and table growth out of the measurement; the loops
        // below then make 200 × 50 = 10,000 pure lookups.
        foreach (var m in meshes) cache.Get(m, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 1; f <= 200; f++)
        {
            foreach (var m in meshes) cache.Get(m, f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_changed_source_the_gpu_can_refresh_keeps_its_handle_and_is_not_freed()
    {
        var gpu = new RefreshingGpu();
        var cache = new GpuCache<Mesh, int>(gpu, static m => m.Version);
        var mesh = Triangle("map");

        int first = cache.Get(mesh, 1);
        mesh.MarkChanged();
        Assert.Equal(first, cache.Get(mesh, 2));
        // The version has not moved since the last call, so no second refresh may be recorded.
        Assert.Equal(first, cache.Get(mesh, 3));
        Assert.Equal(new[] { "upload map", "refresh 1" }, gpu.Calls);
    }
}
