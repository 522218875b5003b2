using System.Runtime.InteropServices;

namespace IronClash.Platform.Hosting;

/// <summary>A peek at the OpenGL driver of the open window, to spot software rendering.</summary>
internal static partial class GlInfo
{
    private const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    private static bool _noFlush;

    /// <summary>Hands what was asked so far to the driver without waiting for it (false where that cannot be asked).</summary>
    public static bool Flush()
    {
        if (_noFlush || !OperatingSystem.IsLinux()) return false;
        try { GlFlush(); return true; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noFlush = true; return false; }
    }

    /// <summary>Waits until the driver has drawn everything asked of it (false where that cannot be asked).</summary>
    public static bool Finish()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { GlFinish(); return true; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The renderer's name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or null off Linux or on failure.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var p = GetString(GL_RENDERER);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// True on Linux when no GPU device node exists (no /dev/dri card or render node, no NVIDIA device):
    /// OpenGL will then be Mesa's software rasteriser. Checked before the window opens, since
    /// multisampling is chosen with the window.
    /// </summary>
    public static bool NoGpuDevice()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (File.Exists("/dev/nvidia0")) return false;
            if (!Directory.Exists("/dev/dri")) return true;
            return !Directory.EnumerateFileSystemEntries("/dev/dri").Any(e => Path.GetFileName(e).StartsWith("card", StringComparison.Ordinal) || Path.GetFileName(e).StartsWith("renderD", StringComparison.Ordinal));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
