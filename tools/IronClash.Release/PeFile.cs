using System.Buffers.Binary;

namespace IronClash.Release;

/// <summary>Reads the one field of a Windows executable's header that says whether it opens a console.</summary>
internal static class PeFile
{
    public const int WindowsGui = 2, WindowsConsole = 3;

    /// <summary>The optional header's Subsystem field; throws when the bytes are not a PE image.</summary>
    public static int Subsystem(ReadOnlySpan<byte> image)
    {
        if (image.Length < 0x40 || image[0] != 'M' || image[1] != 'Z') throw new ReleaseException("not a Windows executable (no MZ header)");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(image[0x3C..]);
        if (pe < 0 || pe + 24 + 70 > image.Length || !image.Slice(pe, 4).SequenceEqual("PE\0\0"u8))
            throw new ReleaseException("not a Windows executable (no PE signature)");
        // Signature (4) and file header (20), then the optional header; Subsystem sits at 68 in both PE32 and PE32+.
        return BinaryPrimitives.ReadUInt16LittleEndian(image[(pe + 24 + 68)..]);
    }

    public static string Describe(int subsystem) => subsystem switch
    {
        WindowsGui => "gui",
        WindowsConsole => "console",
        _ => $"subsystem {subsystem}",
    };
}
