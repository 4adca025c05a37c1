using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace HarvestRace.Tools.Icons;

/// <summary>
/// Writes the icon in the forms the platforms take: PNGs for Linux's icon theme, one .ico for Windows and one
/// .icns for macOS, both holding PNG images.
/// </summary>
internal static class IconSet
{
    /// <summary>The sizes of the Linux icon theme's folders (hicolor/NxN/apps).</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from (title bar, taskbar, Explorer's views).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The macOS icon's entries: its type code and pixel size (the @2x ones are the same pixels under another code).</summary>
    public static readonly (string Type, int Size)[] MacEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static IEnumerable<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var sizes = LinuxSizes.Concat(WindowsSizes).Concat(MacEntries.Select(e => e.Size)).Distinct().Order();
        var pngs = sizes.ToDictionary(s => s, Png);
        foreach (var size in LinuxSizes)
        {
            var path = Path.Combine(folder, $"harvestrace-{size}.png");
            File.WriteAllBytes(path, pngs[size]);
            yield return path;
        }
        var ico = Path.Combine(folder, "harvestrace.ico");
        File.WriteAllBytes(ico, Ico([.. WindowsSizes.Select(s => (s, pngs[s]))]));
        yield return ico;
        var icns = Path.Combine(folder, "harvestrace.icns");
        File.WriteAllBytes(icns, Icns([.. MacEntries.Select(e => (e.Type, pngs[e.Size]))]));
        yield return icns;
    }

    public static byte[] Png(int size)
    {
        using var bitmap = IconPainter.Paint(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico file: a directory of images, each stored as a whole PNG.</summary>
    internal static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int headerSize = 6, entrySize = 16;
        var output = new MemoryStream();
        var header = new byte[headerSize + entrySize * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = header.AsSpan(headerSize + entrySize * i);
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += png.Length;
        }
        output.Write(header);
        foreach (var (_, png) in images) output.Write(png);
        return output.ToArray();
    }

    /// <summary>An .icns file: "icns" and the length, then each entry as its type code, its length and its PNG.</summary>
    internal static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var output = new byte[length];
        Encoding.ASCII.GetBytes("icns").CopyTo(output, 0);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), (uint)length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(output, at);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 4), (uint)(8 + png.Length));
            png.CopyTo(output, at + 8);
            at += 8 + png.Length;
        }
        return output;
    }
}
