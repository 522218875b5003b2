using System.Buffers.Binary;

namespace IronClash.Release;

/// <summary>The icon containers the two other desktops want, built from the PNG sizes.</summary>
internal static class IconFiles
{
    /// <summary>
    /// A Windows .ico: the small sizes as 32-bit bitmaps (every Windows version and resource tool reads those),
    /// 256 px as PNG, as Explorer expects for its large views.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<Rgba> images)
    {
        var bodies = images.Select(i => i.Width >= 256 ? Png.Encode(i) : Dib(i)).ToList();
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int k = 0; k < images.Count; k++)
        {
            w.Write((byte)(images[k].Width >= 256 ? 0 : images[k].Width));
            w.Write((byte)(images[k].Height >= 256 ? 0 : images[k].Height));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(bodies[k].Length);
            w.Write(offset);
            offset += bodies[k].Length;
        }
        foreach (var b in bodies) w.Write(b);
        return ico.ToArray();
    }

    private static byte[] Dib(Rgba image)
    {
        int maskStride = (image.Width + 31) / 32 * 4;
        var dib = new MemoryStream();
        var w = new BinaryWriter(dib);
        w.Write(40);
        w.Write(image.Width);
        w.Write(image.Height * 2); // colour rows then the mask's, as icons count them
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);
        w.Write(image.Width * image.Height * 4 + maskStride * image.Height);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = image.Height - 1; y >= 0; y--)
        for (int x = 0; x < image.Width; x++)
        {
            int o = (y * image.Width + x) * 4;
            w.Write(image.Pixels[o + 2]);
            w.Write(image.Pixels[o + 1]);
            w.Write(image.Pixels[o]);
            w.Write(image.Pixels[o + 3]);
        }
        // The mask is left clear: the alpha channel already says what is transparent.
        w.Write(new byte[maskStride * image.Height]);
        return dib.ToArray();
    }

    /// <summary>The icon types macOS reads as PNG, with the pixel size each holds.</summary>
    private static readonly (string Type, int Pixels)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>A macOS .icns from PNG files by pixel size; sizes it lacks are left out.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var entries = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, px) in IcnsTypes)
        {
            if (!pngBySize.TryGetValue(px, out var png)) continue;
            entries.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            entries.Write(len);
            entries.Write(png);
        }
        var icns = new MemoryStream();
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)entries.Length + 8);
        icns.Write(len);
        entries.WriteTo(icns);
        return icns.ToArray();
    }
}
