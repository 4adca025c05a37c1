using System.Numerics;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The UI's font, DejaVu Sans Bold, built into the program and loaded from memory once a window is open. It answers
/// which characters it can draw and how wide a text is, so layouts can be checked against it.
/// </summary>
internal sealed class UiFont : IDisposable
{
    internal const string ResourceName = "HarvestRace.Desktop.Rendering.Fonts.DejaVuSans-Bold.ttf";

    /// <summary>
    /// Pixel height the glyphs are drawn at in the atlas: the largest that fits 4096×2048 (21 MiB with its mipmaps;
    /// 128 needs twice that). Text drawn smaller reads from the mipmaps, so it stays crisp; only the title and the
    /// headings at a large window and UI scale are drawn larger than this, enlarged softly but not blocky.
    /// </summary>
    internal const int BaseSize = 112;

    /// <summary>Empty texels round each glyph in the atlas: enough that a 1/16 mipmap (an 8 px text) keeps them apart.</summary>
    internal const int GlyphPadding = 16;

    /// <summary>Gap between characters as a share of the text's size.</summary>
    internal const float SpacingShare = 0.02f;

    /// <summary>
    /// What the languages' texts need: printable ASCII, Latin-1, Latin Extended-A, the Cyrillic of Russian, Ukrainian, Belarusian, Bulgarian and Serbian, the typographer's
    /// dashes, quotes, ellipsis and bullet, the euro and numero signs, and the arrows the controls screen draws.
    /// </summary>
    internal static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E),
        (0x00A0, 0x00FF),
        (0x0100, 0x017F),
        (0x0400, 0x045F),
        (0x0490, 0x0491),
        (0x2010, 0x2027),
        (0x202F, 0x2030),
        (0x2039, 0x203A),
        (0x20AC, 0x20AC),
        (0x2116, 0x2116),
        (0x2122, 0x2122),
        (0x2190, 0x2193),
        (0x2605, 0x2606),
    ];

    internal static readonly int[] Codepoints = [.. Ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1))];

    // rlgl's texture parameter for the mipmap level bias, given in hundredths of a level.
    private const int MipmapBiasHundredths = 0x4000;

    private readonly HashSet<int> _drawable = [];

    private UiFont(Font font, bool isEmbedded)
    {
        Font = font;
        IsEmbedded = isEmbedded;
        if (!isEmbedded) return;
        WidenBlankSpaces(font);
        foreach (var codepoint in Codepoints)
        {
            // Raylib keeps an empty, zero-advance glyph for a character the font file lacks; a combining mark has
            // no advance but a picture.
            var glyph = Raylib.GetGlyphInfo(font, codepoint);
            if (glyph.Value == codepoint && (glyph.AdvanceX > 0 || glyph.Image.Width > 0)) _drawable.Add(codepoint);
        }
    }

    /// <summary>
    /// Raylib gives a space a width only when it is the plain space; the no-break spaces French puts before
    /// "!", "?" and ":" would draw as nothing. They get the plain space's width (the narrow one half of it).
    /// </summary>
    private static unsafe void WidenBlankSpaces(Font font)
    {
        var space = Raylib.GetGlyphInfo(font, ' ').AdvanceX;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.AdvanceX != 0) continue;
            if (glyph.Value == 0x00A0) glyph.AdvanceX = space;
            else if (glyph.Value == 0x202F) glyph.AdvanceX = space / 2;
        }
    }

    public Font Font { get; }

    /// <summary>False when the built-in font failed to load and Raylib's own small ASCII font stands in.</summary>
    public bool IsEmbedded { get; }

    /// <summary>Loads the built-in font; needs an open window. A failure is logged and Raylib's default font stands in.</summary>
    public static UiFont Load(Log log) => Load(log, ReadResource());

    /// <summary>Loads a font file's bytes as the UI font, or Raylib's default font when they are missing or unreadable.</summary>
    internal static UiFont Load(Log log, byte[]? data)
    {
        if (data is { Length: > 0 } && TryBuild(data, out var font)) return new UiFont(font, isEmbedded: true);
        log.Error("UiFont -- the built-in font failed to load; texts are drawn in Raylib's default font");
        return new UiFont(Raylib.GetFontDefault(), isEmbedded: false);
    }

    /// <summary>
    /// Raylib's own loader leaves 4 px between glyphs; the small mipmaps small texts read from would blur a glyph's
    /// neighbour into it, so the atlas is built here with room for them.
    /// </summary>
    private static unsafe bool TryBuild(byte[] data, out Font font)
    {
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        var texture = atlas.Width > 0 ? Raylib.LoadTextureFromImage(atlas) : default;
        Raylib.UnloadImage(atlas);
        font = new Font { BaseSize = BaseSize, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs, Texture = texture };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Small HUD texts read half a mipmap level finer: as sharp as an unfiltered atlas, without its jagged edges.
        Rlgl.TextureParameters(texture.Id, MipmapBiasHundredths, -50);
        font.Texture = texture;
        return true;
    }

    private static byte[]? ReadResource()
    {
        using var stream = typeof(UiFont).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>True when the font draws this character as itself rather than as a stand-in.</summary>
    public bool HasGlyph(int codepoint) =>
        IsEmbedded ? _drawable.Contains(codepoint) : codepoint is >= 0x20 and <= 0x7E;

    /// <summary>The width and height of a line of text drawn at the given pixel size.</summary>
    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, size * SpacingShare);

    public void Dispose()
    {
        if (IsEmbedded) Raylib.UnloadFont(Font);
    }
}
