/*
 * Builds the Windows and macOS icon containers in memory and reads their bytes back by hand,
 * following each file's own table to the pictures and decoding them to compare sizes. A third test
 * samples the painted icon itself. The two containers differ in byte order: the Windows fields are
 * read as little-endian, the macOS ones as big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using HarvestRace.Tools.Icons;
using SkiaSharp;

namespace HarvestRace.Tools.Tests.Behaviour;

/// <summary>The icon files hold every size their platform asks for, each a real picture of that size.</summary>
public class IconSetTests
{
    [Fact]
    public void The_windows_icon_lists_each_size_and_points_at_its_picture()
    {
        var sizes = IconSet.WindowsSizes;
        var ico = IconSet.Ico([.. sizes.Select(s => (s, IconSet.Png(s)))]);

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < sizes.Length; i++)
        {
            // Entries are 16 bytes each after a 6-byte header, so the third one starts at 6 + 32 =
            // 38.
            var entry = ico.AsSpan(6 + 16 * i);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // The width field is one byte, so a width of 256 is stored as 0, which the remainder
            // gives.
            Assert.Equal(sizes[i] % 256, entry[0]);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal(sizes[i], image.Width);
            Assert.Equal(sizes[i], image.Height);
        }
    }

    [Fact]
    public void The_macos_icon_holds_each_entry_with_its_length()
    {
        var entries = IconSet.MacEntries;
        var icns = IconSet.Icns([.. entries.Select(e => (e.Type, IconSet.Png(e.Size)))]);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (type, size) in entries)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8 bytes of type and length, so the picture is 8
            // bytes shorter and adding the length lands on the next entry.
            using var image = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(size, image.Width);
            at += length;
        }
        // Ending exactly at the file's length shows that no bytes follow the last expected entry.
        Assert.Equal(icns.Length, at);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(512)]
    public void The_icon_is_opaque_in_its_middle_and_not_one_colour(int size)
    {
        using var icon = IconPainter.Paint(size);
        Assert.Equal(255, icon.GetPixel(size / 2, size / 2).Alpha);
        var colors = new HashSet<SKColor>();
        // Both sizes give a 16 by 16 grid of samples: the step is 1 for 16 and 32 for 512. The
        // minimum of 1 keeps the loop moving for sizes below 16.
        for (var y = 0; y < size; y += Math.Max(1, size / 16))
            for (var x = 0; x < size; x += Math.Max(1, size / 16)) colors.Add(icon.GetPixel(x, y));
        Assert.True(colors.Count > 8, $"{colors.Count} colours");
    }
}
