using System.Runtime.InteropServices;

namespace IronClash.Platform.Storage;

/// <summary>
/// What sits at a path, links followed: .NET's own file API cannot tell a FIFO or a device from a file, and
/// opening a FIFO to look blocks until someone writes to it. Asks the runtime's native layer for the mode bits.
/// </summary>
public static partial class FileKind
{
    public enum Kind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? Kind.Directory : File.Exists(path) ? Kind.Regular : Kind.Missing;
        // The runtime's FileStatus: flags, then the mode (the type bits as the platform defines them); the
        // buffer is larger than the structure so a longer one in a later runtime still fits.
        Span<byte> status = stackalloc byte[512];
        if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0)
            return Directory.Exists(path) ? Kind.Directory : File.Exists(path) ? Kind.Other : Kind.Missing;
        int mode = BitConverter.ToInt32(status[4..8]);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    /// <summary>How a kind reads in a message ("a FIFO", "a device").</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "a folder",
        Kind.Fifo => "a FIFO (named pipe)",
        Kind.CharacterDevice or Kind.BlockDevice => "a device",
        Kind.Socket => "a socket",
        Kind.Missing => "missing",
        Kind.Regular => "a file",
        _ => "not a regular file",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);
}
