using HarvestRace.Tools.Screenshots;
using SkiaSharp;

namespace HarvestRace.Tools.Tests.Behaviour;

/// <summary>The CI's screenshot check passes a drawn race and fails every picture that a broken window gives.</summary>
public class ScreenshotCheckTests
{
    private static readonly SKColor Cream = new(255, 247, 224);
    private static readonly SKColor Card = new(28, 33, 28);

    // A noisy scene with the HUD's button and standing card on it, each part switchable.
    private static SKBitmap Picture(int width, int height, bool scene, bool button, bool card)
    {
        var bitmap = new SKBitmap(width, height);
        var random = new Random(7);
        var pixels = new SKColor[width * height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = scene ? new SKColor((byte)(60 + random.Next(120)), (byte)(90 + random.Next(120)), (byte)(40 + random.Next(80))) : new SKColor(0, 0, 0);
        bitmap.Pixels = pixels;
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint();
        paint.Color = Cream;
        if (button) canvas.DrawRect(20, 20, 150, 50, paint);
        paint.Color = Card;
        if (card) canvas.DrawRect(400, 20, 210, 45, paint);
        return bitmap;
    }

    [Theory]
    [InlineData(640, 400, true, true, true, true)]
    [InlineData(640, 400, false, false, false, false)] // a black window
    [InlineData(640, 400, false, true, true, false)] // the HUD over nothing
    [InlineData(640, 400, true, false, true, false)] // no buttons drawn
    [InlineData(640, 400, true, true, false, false)] // no standing drawn
    [InlineData(160, 120, true, true, true, false)] // not a window's size
    public void Only_a_drawn_race_with_the_HUD_passes(int width, int height, bool scene, bool button, bool card, bool passes)
    {
        using var picture = Picture(width, height, scene, button, card);
        var verdict = ScreenshotCheck.Judge(picture);
        Assert.True(verdict.Passed == passes, verdict.Summary);
    }

    [Fact]
    public void A_file_that_is_no_png_fails_and_says_so()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("hr-shot-check-").FullName, "shot.png");
        File.WriteAllText(path, "not a picture");
        var verdict = ScreenshotCheck.Judge(path);
        Assert.False(verdict.Passed);
        Assert.Contains("no PNG", verdict.Summary);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
