using System.Runtime.InteropServices;

namespace Curbside.Platform.Desktop;

/// <summary>What OpenGL says of itself once a context is current (the renderer's name picks the first graphics defaults).</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        foreach (var name in Libraries())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            try
            {
                var p = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
                return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
            }
            catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException)
            {
                return "";
            }
        }
        return "";
    }

    private static IEnumerable<string> Libraries()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else
        {
            yield return "libGL.so.1";
            yield return "libOpenGL.so.0";
        }
    }
}
