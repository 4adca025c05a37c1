using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Behaviour;

[Collection(WindowCollection.Name)]
public sealed class UiFontTests
{
    [WindowFact]
    public void The_built_in_font_loads_and_draws_every_character_the_languages_need()
    {
        using var window = new HiddenWindow();
        var log = new Log();
        var errors = new List<string>();
        log.LineIssued += (level, text) => { if (level != LogLevel.Info) errors.Add(text); };
        using var font = UiFont.Load(log);

        Assert.Empty(errors);
        Assert.True(font.IsEmbedded);
        // Every glyph in one 4096×2048 atlas at most: 21 MiB with its mipmaps.
        Assert.InRange(font.Font.Texture.Width * font.Font.Texture.Height, 1, 4096 * 2048);
        int[][] needed =
        [
            [.. Enumerable.Range(0x20, 0x7F - 0x20)],
            [.. Enumerable.Range(0xA0, 0x100 - 0xA0)],
            [.. Enumerable.Range(0x100, 0x180 - 0x100)],
            [.. Enumerable.Range(0x400, 0x460 - 0x400)],
            [0x2190, 0x2191, 0x2192, 0x2193, 0x2013, 0x2014, 0x2026, 0x201C, 0x201D, 0x201E, 0x00AB, 0x00BB, 0x00D7, 0x00B0, 0x00B1],
        ];
        var missing = needed.SelectMany(r => r).Where(c => !font.HasGlyph(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));
        // A character outside the loaded ranges is drawn as a stand-in, and the font says so.
        Assert.False(font.HasGlyph(0x4E00));
        Assert.False(font.HasGlyph(0x1F600));
    }

    [WindowTheory]
    [InlineData("é"), InlineData("à"), InlineData("ü"), InlineData("ß"), InlineData("Ж"), InlineData("ł"), InlineData("ç")]
    public void Accented_and_cyrillic_letters_measure_as_themselves_not_as_the_stand_in(string letter)
    {
        using var window = new HiddenWindow();
        using var font = UiFont.Load(new Log());

        var own = font.Measure(letter, 40f);
        Assert.True(own.X > 5f, $"'{letter}' is {own.X} px wide");
        Assert.NotEqual(font.Measure("?", 40f).X, own.X);
        // Measuring in a word adds the letter's own width: it is not dropped.
        Assert.True(font.Measure("a" + letter + "a", 40f).X > font.Measure("aa", 40f).X + 5f);
    }

    [WindowFact]
    public void Widths_grow_in_step_with_the_pixel_size()
    {
        using var window = new HiddenWindow();
        using var font = UiFont.Load(new Log());

        var small = font.Measure("Weiterspielen – Ещё раз", 20f);
        var large = font.Measure("Weiterspielen – Ещё раз", 40f);
        Assert.InRange(large.X / small.X, 1.95f, 2.05f);
        Assert.Equal(40f, large.Y, 0.5f);
        // French sets a no-break space before "!" and ":"; it must keep the words apart as a space does.
        Assert.Equal(font.Measure("Prêt !", 40f).X, font.Measure("Prêt\u00A0!", 40f).X, 0.01f);
    }
}
