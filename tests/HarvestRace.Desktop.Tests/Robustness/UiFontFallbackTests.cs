/*
 * Loads UiFont from unusable data in a hidden window and checks that text can still be measured,
 * that one error is logged, and that Raylib's default font survives the disposal.
 */
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Robustness;

[Collection(WindowCollection.Name)]
public sealed class UiFontFallbackTests
{
    /// <summary>
    /// No data, an empty array, plain text and 4096 zero bytes: each must end in the same fallback.
    /// </summary>
    public static TheoryData<byte[]?> BadFonts => [null, Array.Empty<byte>(), "not a font at all"u8.ToArray(), new byte[4096]];

    [WindowTheory]
    [MemberData(nameof(BadFonts))]
    public void A_font_that_cannot_be_read_is_logged_and_the_default_font_draws_instead(byte[]? data)
    {
        using var window = new HiddenWindow();
        var log = new Log();
        var errors = new List<string>();
        // Lines of other levels are left out, so they cannot upset the exact comparison below.
        log.LineIssued += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };

        using (var font = UiFont.Load(log, data))
        {
            Assert.False(font.IsEmbedded);
            Assert.True(font.HasGlyph('A'));
            Assert.False(font.HasGlyph('é'));
            Assert.True(font.Measure("Play", 20f).X > 0f);
        }

        Assert.Equal(["UiFont -- the built-in font failed to load; texts are drawn in Raylib's default font"], errors);
        // The default font is Raylib's: disposing the stand-in must leave it usable.
        Assert.True(Raylib_cs.Raylib.IsFontValid(Raylib_cs.Raylib.GetFontDefault()));
    }
}
