using System.Runtime.InteropServices;
using Gridline.Desktop.Host;

namespace Gridline.Desktop.Tests.HostTests;

[Collection(ProcessWideMeasurements.Name)]
public class NativeHeapTests
{
    /// <summary>
    /// With freed memory kept, a block allocated and freed over and over is served from the same
    /// pages: after the first round, the rounds take (almost) no page faults. Without it, glibc
    /// returns the freed block to the system and a later round faults on all of its pages again.
    /// </summary>
    [Fact]
    public unsafe void With_freed_memory_kept_a_block_freed_and_allocated_again_takes_no_new_page_faults()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out _)) return;
        Assert.True(NativeHeap.KeepFreedMemory());

        const int size = 16 << 20;
        const int rounds = 20;
        Touch(size);
        // Counted for this thread only: tests running beside it fault on pages of their own.
        long before = NativeHeap.ThreadMinorFaults();
        for (int r = 0; r < rounds; r++) Touch(size);
        long faults = NativeHeap.ThreadMinorFaults() - before;

        // A round touches 4096 pages; without the setting the allocator gives a block this size
        // back to the system between rounds and the next round faults on all of them again.
        Assert.True(faults < 100, $"{faults} page faults in {rounds} rounds");

        static void Touch(int bytes)
        {
            byte* p = (byte*)NativeMemory.Alloc((nuint)bytes);
            for (int i = 0; i < bytes; i += 4096) p[i] = 1;
            NativeMemory.Free(p);
        }
    }
}
