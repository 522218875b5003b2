/*
 * Turns Rgba pixel buffers into PNG bytes and back. Encode puts a filter byte before each row,
 * compresses the rows with zlib and has Chunk frame them with a length and CRC. Decode reverses
 * this for the same narrow format, using Size to check the header first. Decode does not verify
 * chunk CRCs.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace IronClash.Release;

/// <summary>An RGBA picture, rows top to bottom.</summary>
internal sealed class Rgba
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes per pixel with no row padding, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public readonly byte[] Pixels;

    public Rgba(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }
}

/// <summary>Writes and reads the plain 8-bit RGBA PNGs the icon needs (no palette, no interlace).</summary>
internal static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] Encode(Rgba image)
    {
        var raw = new MemoryStream();
        int stride = image.Width * 4;
        for (int y = 0; y < image.Height; y++)
        {
            raw.WriteByte(0); // no filter: the icons are small and compress well enough
            raw.Write(image.Pixels, y * stride, stride);
        }
        var packed = new MemoryStream();
        // Disposing z flushes the last compressed bytes, so it must close before packed is read
        // below.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay zero: default compression, default filtering and no interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The pixels of a PNG this class wrote (RGBA, unfiltered rows); null for any other kind, which the
    /// icon files never are.
    /// </summary>
    public static Rgba? Decode(byte[] png)
    {
        if (Size(png) is not var (w, h) || png[24] != 8 || png[25] != 6) return null;
        var packed = new MemoryStream();
        // A chunk is 12 bytes plus its data: length, type and CRC take 4 each. The 13-byte IHDR at
        // 8 therefore puts the next chunk at 33.
        for (int at = 8; at + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // Image data may be split over several IDAT chunks forming one zlib stream, so they
            // are joined before inflating.
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) packed.Write(png, at + 8, length);
            at += 12 + length;
        }
        packed.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * 4;
        // Each row carries one extra filter byte: a 16x16 picture must inflate to 16 * 65 = 1040
        // bytes.
        if (bytes.Length != h * (stride + 1)) return null;
        var image = new Rgba(w, h);
        for (int y = 0; y < h; y++)
        {
            if (bytes[y * (stride + 1)] != 0) return null;
            Buffer.BlockCopy(bytes, y * (stride + 1) + 1, image.Pixels, y * stride, stride);
        }
        return image;
    }

    /// <summary>Width and height from a PNG's header, or null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> png)
    {
        // 24 bytes reach just past the height: signature 8, chunk length 4, type 4, width 4,
        // height 4.
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length. It starts at all ones, runs on through
        // both arrays, and is inverted once at the end.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits are shifted out lowest first, which is why the polynomial is in its reflected
            // form.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
