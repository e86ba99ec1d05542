using System.Runtime.InteropServices;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. Building and uploading a scene (the town's vertex
/// lists on their way to the GPU, the driver's copies and its shader compiles) frees a great deal at once, and
/// glibc keeps freed memory mapped for reuse: trimming it after a scene's first frames hands those pages back.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl, say): nothing to hand back this way
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
