using System.Runtime.InteropServices;

namespace Gridline.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.0 calls Raylib does not pass on, taken from the system's GL library (every
/// platform's exports them). Where the library cannot be found they do nothing.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<void> GlFinish = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Export("glClear");

    public static bool CanFinish => GlFinish != null;

    public static bool CanClear => GlClear != null;

    /// <summary>Waits until the driver has carried out every queued command.</summary>
    public static void Finish()
    {
        if (GlFinish != null) GlFinish();
    }

    /// <summary>Clears only the depth buffer of the bound framebuffer (its colours are all drawn over anyway).</summary>
    public static void ClearDepth()
    {
        if (GlClear != null) GlClear(DepthBufferBit);
    }

    private static IntPtr Export(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        }

        return IntPtr.Zero;
    }
}
