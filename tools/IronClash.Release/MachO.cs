/*
 * Walks the load commands that follow a 64-bit Mach-O header until one marks a code signature; the
 * packager asks this of the Apple silicon launcher before packing it.
 */
using System.Buffers.Binary;

namespace IronClash.Release;

/// <summary>Just enough of a 64-bit Mach-O header to see whether the binary is signed.</summary>
internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF, CodeSignatureCommand = 0x1D;

    public static bool HasCodeSignature(ReadOnlySpan<byte> image)
    {
        if (image.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(image) != Magic64) return false;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(image[16..]);
        int offset = 32;
        for (uint i = 0; i < commands && offset + 8 <= image.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(image[offset..]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(image[(offset + 4)..]);
            if (cmd == CodeSignatureCommand) return true;
            // A command holds at least its own 8 bytes of type and size; a size of zero would
            // leave the offset standing still.
            if (size < 8) return false;
            offset += (int)size;
        }
        return false;
    }
}
