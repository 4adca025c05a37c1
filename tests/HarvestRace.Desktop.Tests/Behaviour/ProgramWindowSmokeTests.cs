using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>The program itself in a window: the menu and a level played by the bot leave pictures worth looking at.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramWindowSmokeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hr-window-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowTheory]
    [InlineData("menu")]
    [InlineData("autoplay")]
    public void Three_hundred_frames_end_with_a_screenshot_that_is_neither_blank_nor_one_colour(string run)
    {
        var png = Path.Combine(_root, run + ".png");
        string[] args = ["--data-dir", Path.Combine(_root, "data-" + run), "--frames", "300", "--screenshot", png];
        if (run == "autoplay") args = [.. args, "--autoplay", "--seed", "1"];

        var (code, _, error) = ProgramRunner.Run(TimeSpan.FromMinutes(3), args);

        Assert.True(code == 0, error);
        Assert.Contains("frame times over", error);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = Screenshots.DistinctColours(image, step: 9);
            Assert.True(colours > 40, $"the {run} screenshot has only {colours} colours");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_scripted_escape_pauses_an_autoplay_race_and_the_last_frame_shows_the_pause_panel_over_it()
    {
        var png = Path.Combine(_root, "pause.png");
        // Frame 360 is at least 6 s in (frames never run faster than 60 per second): the race has begun.
        var (code, _, error) = ProgramRunner.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_root, "data-pause"), "--autoplay", "--seed", "1", "--log",
            "--frames", "420", "--press", "Escape@360", "--screenshot", png);

        Assert.True(code == 0, error);
        Assert.Contains("PauseUI -- paused", error);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The Resume button, green, at its place at the top of the pause card.
            var resume = Raylib.GetImageColor(image, 560, 232);
            Assert.True(resume.G > 170 && resume.R < 110 && resume.B < 120, $"no Resume button at its place: {resume.R},{resume.G},{resume.B}");
            Assert.True(Screenshots.DistinctColours(image, step: 9) > 40, "the race behind the panel is missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
