using System.Runtime.InteropServices;

namespace IronClash.Platform.Hosting;

/// <summary>
/// Catches what native libraries print straight to the process's stdout and stderr. Opening a sound device
/// where there is none makes the system's sound library print some thirty lines of its own errors; the game
/// says it once in its own log instead and keeps the library's words for the debug level.
/// </summary>
public static partial class NativeOutput
{
    private const int StdOut = 1, StdErr = 2, WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);

    /// <summary>
    /// Runs <paramref name="work"/> with the process's stdout and stderr sent to a scratch file and returns what
    /// landed there (empty where the descriptors cannot be swapped: the work then runs with them as they were).
    /// Only for short calls on the main thread: managed console writes made meanwhile are caught too.
    /// </summary>
    public static T Capture<T>(Func<T> work, out string captured)
    {
        captured = "";
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return work();
        string? scratch = null;
        int savedOut = -1, savedErr = -1, sink = -1;
        try
        {
            scratch = Path.Combine(Path.GetTempPath(), $"ironclash-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            File.WriteAllBytes(scratch, Array.Empty<byte>());
            Console.Out.Flush();
            Console.Error.Flush();
            Fflush(0);
            sink = Open(scratch, WriteOnly);
            savedOut = Dup(StdOut);
            savedErr = Dup(StdErr);
            if (sink < 0 || savedOut < 0 || savedErr < 0 || Dup2(sink, StdOut) < 0 || Dup2(sink, StdErr) < 0)
            {
                Restore(ref savedOut, ref savedErr, ref sink);
                return work();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Restore(ref savedOut, ref savedErr, ref sink);
            Forget(scratch);
            return work();
        }
        try { return work(); }
        finally
        {
            Console.Out.Flush();
            Console.Error.Flush();
            Fflush(0);
            Restore(ref savedOut, ref savedErr, ref sink);
            try { captured = File.ReadAllText(scratch!); } catch (IOException) { }
            Forget(scratch);
        }
    }

    private static void Restore(ref int savedOut, ref int savedErr, ref int sink)
    {
        try
        {
            if (savedOut >= 0) { Dup2(savedOut, StdOut); Close(savedOut); }
            if (savedErr >= 0) { Dup2(savedErr, StdErr); Close(savedErr); }
            if (sink >= 0) Close(sink);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        savedOut = savedErr = sink = -1;
    }

    private static void Forget(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
