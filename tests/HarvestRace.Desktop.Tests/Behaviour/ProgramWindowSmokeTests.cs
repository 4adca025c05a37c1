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
            var colors = Screenshots.DistinctColors(image, step: 9);
            Assert.True(colors > 40, $"the {run} screenshot has only {colors} colours");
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
        // The press waits, from frame 600 on, for a race to run; a loaded machine may put that frame in a win.
        var (code, _, error) = ProgramRunner.Run(TimeSpan.FromMinutes(3),
            "--data-dir", Path.Combine(_root, "data-pause"), "--autoplay", "--seed", "1", "--log",
            "--frames", "900", "--press", "Escape@600", "--screenshot", png);

        Assert.True(code == 0, error);
        Assert.Contains("PauseUI -- paused", error);
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The Resume button, green, at its place at the top of the pause card (left of its label), which stands at the left.
            var resume = Raylib.GetImageColor(image, 120, 256);
            Assert.True(resume.G > 170 && resume.R < 110 && resume.B < 120, $"no Resume button at its place: {resume.R},{resume.G},{resume.B}");
            Assert.True(Screenshots.DistinctColors(image, step: 9) > 40, "the race behind the panel is missing");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Pictures of the colour and feedback work, each reached the way a player or developer would: the begin
    /// of level 1 (its colour named), a race in the colour-blind-safe colours (set in the data folder's
    /// preferences, as the Settings switch stores it) and a race with the developer overlay (F3) on. Set
    /// HARVESTRACE_SHOTS to a folder to keep them.
    /// </summary>
    [WindowTheory]
    [InlineData("begin", 70, null, false)]
    [InlineData("colour-blind", 300, null, true)]
    [InlineData("overlay", 300, "F3@200", false)]
    public void The_begin_the_colour_blind_race_and_the_overlay_show_what_they_are_for(string run, int frames, string? press, bool colorBlind)
    {
        var png = Path.Combine(_root, run + ".png");
        var data = Path.Combine(_root, "data-" + run);
        Directory.CreateDirectory(data);
        if (colorBlind) File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ColourBlindPalette\":1}");
        string[] args = ["--data-dir", data, "--autoplay", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png];
        if (press is not null) args = [.. args, "--press", press];

        var (code, _, error) = ProgramRunner.Run(TimeSpan.FromMinutes(3), args);

        Assert.True(code == 0, error);
        if (Environment.GetEnvironmentVariable("HARVESTRACE_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(png, Path.Combine(keep, run + ".png"), overwrite: true);
        }
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(Screenshots.DistinctColors(image, step: 9) > 40, $"the {run} screenshot is nearly blank");
            switch (run)
            {
                case "begin":
                    // Level 1 makes the player blue: the banner's mark, left of "You are BLUE", in the field blue.
                    AssertNear(image, 490, 188, (92, 150, 240));
                    break;
                case "colour-blind":
                    // The player's card's mark (a circle) in the colour-blind-safe blue.
                    AssertNear(image, 447, 42, (87, 183, 233));
                    break;
                default:
                    // The overlay's figures sit on a dark box at the bottom left.
                    var box = Raylib.GetImageColor(image, 16, 700);
                    Assert.True(box.R < 70 && box.G < 70 && box.B < 70, $"no overlay box: {box.R},{box.G},{box.B}");
                    break;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertNear(Image image, int x, int y, (int R, int G, int B) expected)
    {
        var c = Raylib.GetImageColor(image, x, y);
        var off = Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B);
        Assert.True(off < 40, $"at ({x}, {y}) the colour is {c.R},{c.G},{c.B}, not near {expected}");
    }
}
