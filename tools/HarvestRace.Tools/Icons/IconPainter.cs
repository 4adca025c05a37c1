using SkiaSharp;

namespace HarvestRace.Tools.Icons;

/// <summary>
/// The game's icon: a round hay bale on the lawn, in the game's own colours, drawn at any size. Small sizes
/// draw fewer rings on the bale's face and thicker lines, so the bale still reads at 16 pixels.
/// </summary>
internal static class IconPainter
{
    // The colours of the game's palette: lawn, field green, hay and the red of a harvester.
    private static readonly SKColor LawnLight = new(119, 214, 96);
    private static readonly SKColor LawnDark = new(20, 110, 40);
    private static readonly SKColor Hay = new(226, 196, 110);
    private static readonly SKColor HayLight = new(246, 224, 150);
    private static readonly SKColor HayDark = new(170, 132, 60);
    private static readonly SKColor Twine = new(160, 28, 24);
    private static readonly SKColor Shadow = new(0, 0, 0, 70);

    public static SKBitmap Paint(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size);
        var detail = size >= 64 ? 3 : size >= 32 ? 2 : 1;
        var line = Math.Max(0.022f, 1.6f / size);
        DrawLawn(canvas, size);
        DrawBale(canvas, detail, line);
        return bitmap;
    }

    private static void DrawLawn(SKCanvas canvas, int size)
    {
        // Small icons fill their square: a margin would cost pixels they do not have.
        var margin = size >= 64 ? 0.04f : 0f;
        var rect = new SKRect(margin, margin, 1 - margin, 1 - margin);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, margin), new SKPoint(0, 1 - margin), [LawnLight, LawnDark], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(rect, 0.2f, 0.2f, paint);
    }

    private static void DrawBale(SKCanvas canvas, int detail, float line)
    {
        const float faceX = 0.36f, centreY = 0.52f, radiusX = 0.19f, radiusY = 0.25f, backX = 0.72f;
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, StrokeCap = SKStrokeCap.Round };

        fill.Color = Shadow;
        canvas.DrawOval(new SKPoint((faceX + backX) / 2 + 0.03f, centreY + radiusY - 0.01f), new SKSize((backX - faceX) / 2 + radiusX, 0.06f), fill);

        // The body: from the face back to the far end, lit from above.
        using (var body = new SKPath())
        {
            body.MoveTo(faceX, centreY - radiusY);
            body.LineTo(backX, centreY - radiusY);
            body.ArcTo(new SKRect(backX - radiusX, centreY - radiusY, backX + radiusX, centreY + radiusY), -90, 180, false);
            body.LineTo(faceX, centreY + radiusY);
            body.Close();
            fill.Color = SKColors.White; // the shader gives the colour; the paint's alpha would still thin it
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, centreY - radiusY), new SKPoint(0, centreY + radiusY), [HayLight, Hay, HayDark], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, fill);
            fill.Shader = null;
        }

        // Two bands of twine round the body.
        stroke.Color = Twine;
        stroke.StrokeWidth = line * 1.4f;
        foreach (var x in new[] { 0.5f, 0.62f })
            canvas.DrawArc(new SKRect(x - radiusX * 0.55f, centreY - radiusY, x + radiusX * 0.55f, centreY + radiusY), -90, 180, false, stroke);

        // The face, with the rolled rings of hay.
        fill.Color = Hay;
        canvas.DrawOval(new SKPoint(faceX, centreY), new SKSize(radiusX, radiusY), fill);
        stroke.Color = HayDark;
        stroke.StrokeWidth = line;
        canvas.DrawOval(new SKPoint(faceX, centreY), new SKSize(radiusX, radiusY), stroke);
        for (var ring = 1; ring <= detail; ring++)
        {
            var share = ring / (detail + 1f);
            var rect = new SKRect(faceX - radiusX * share, centreY - radiusY * share, faceX + radiusX * share, centreY + radiusY * share);
            // Open rings, each starting a little further round, read as a roll rather than a target.
            canvas.DrawArc(rect, 40 + ring * 70, 290, false, stroke);
        }
        fill.Color = HayDark;
        canvas.DrawOval(new SKPoint(faceX, centreY), new SKSize(radiusX * 0.12f, radiusY * 0.12f), fill);
    }
}
