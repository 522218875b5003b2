using System.Runtime.InteropServices;

namespace IronClash.Platform.Hosting;

/// <summary>
/// C-library settings for the drawing path. Raylib's per-draw buffers make glibc grow and trim its heap
/// every frame (hundreds of brk calls); a high trim threshold keeps the memory and cuts 500 mesh draws
/// from about 29 ms to 10 ms a frame on software GL.
/// </summary>
public static partial class NativeTuning
{
    private const int M_TRIM_THRESHOLD = -1;
    public const int TrimThreshold = 64 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Raises glibc's trim threshold; false where there is no glibc (the call is then skipped).</summary>
    public static bool RaiseMallocTrimThreshold()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 1; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
