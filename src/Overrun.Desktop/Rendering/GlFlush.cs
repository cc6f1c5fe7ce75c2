using System.Runtime.InteropServices;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// The OpenGL driver's flush, which the drawing library does not offer: it hands the draws queued so
/// far to the rasteriser at once. A software rasteriser then shades them on its worker threads
/// while this thread goes on submitting the rest of the frame, instead of all at the buffer swap.
/// Where the system's OpenGL library cannot be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glFlush", out var address)) return null;
        return (delegate* unmanaged<void>)address;
    }
}
