using HarvestRace.Desktop.Window;
using HarvestRace.World;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

public sealed class WindowSmokeTests
{
    [Fact]
    public void A_small_farm_runs_for_thirty_frames_and_its_screenshot_is_not_blank()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window smoke test skipped: no DISPLAY (run under xvfb-run -a).");
            return;
        }
        var path = Environment.GetEnvironmentVariable("HARVESTRACE_SMOKE_PNG") ??
                   Path.Combine(Path.GetTempPath(), $"harvestrace-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        var engine = new Engine(seed: 1);
        SmokeScene.Build(engine);

        var code = GameWindow.Run(engine, new WindowSettings { Frames = 30, ScreenshotPath = path, Sound = false });

        Assert.Equal(0, code);
        Assert.True(engine.HasQuit);
        Assert.True(File.Exists(path), "no screenshot written");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = DistinctColours(image);
            Assert.True(colours > 50, $"the screenshot has only {colours} colours");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int DistinctColours(Image image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 7)
            for (var x = 0; x < image.Width; x += 7)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
