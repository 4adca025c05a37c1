/*
 * Boots the whole game headless on a prepared preferences file, then checks the scale the
 * interface really uses and the log lines that explain it. Each case has its own temporary folder
 * and its own log, and the capture starts before the boot so that messages from start-up are
 * included.
 */
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>A stored UI scale that is missing, not one of the steps, or in a damaged file: the game starts at 100 % and says why.</summary>
public sealed class UiScalePreferenceTests
{
    /// <summary>
    /// The second value is how the expected log line begins, or null when nothing may be logged. A
    /// missing scale and the valid 150 stay silent, whole numbers outside the steps are named in
    /// the message, and the last three rows fail while the file is read.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{\"UiScale\":150}", null)]
    [InlineData("{\"UiScale\":0}", "UiScaleSetting -- the stored UI scale (0) is not one of the steps; using 100 %")]
    [InlineData("{\"UiScale\":130}", "UiScaleSetting -- the stored UI scale (130) is not one of the steps; using 100 %")]
    [InlineData("{\"UiScale\":-200}", "UiScaleSetting -- the stored UI scale (-200) is not one of the steps; using 100 %")]
    [InlineData("{\"UiScale\":2147483647}", "UiScaleSetting -- the stored UI scale (2147483647) is not one of the steps; using 100 %")]
    [InlineData("{\"UiScale\":\"big\"}", "Preferences -- Could not read preferences.json")]
    [InlineData("{\"UiScale\":1.5}", "Preferences -- Could not read preferences.json")]
    [InlineData("{\"UiScale\":15", "Preferences -- Could not read preferences.json")]
    public void A_bad_stored_scale_starts_at_100_percent_with_a_log_line(string file, string? logged)
    {
        var dir = Directory.CreateTempSubdirectory("hr-uiscale-").FullName;
        var log = new Log();
        using var lines = log.Capture();
        try
        {
            File.WriteAllText(Path.Combine(dir, Preferences.FileName), file);
            var session = GameBoot.Start(new BootSettings { Seed = 1, DataDirectory = dir, Headless = true, Log = log }, out var errors);
            Assert.Empty(errors);
            var engine = session!.Engine;
            engine.RunFrames(2);
            // Among these rows just the valid one contains the text 150, giving 1.5; neither 1.5
            // nor the cut-off 15 matches.
            var expected = file.Contains("150", StringComparison.Ordinal) ? 1.5f : 1f;
            Assert.Equal(expected, engine.Ui.PlayerScale);
            // Keeps lines about the scale or the preferences, so unrelated start-up messages
            // cannot upset the null cases.
            var said = lines.Lines.Where(l => l.Text.Contains("UiScale", StringComparison.Ordinal) || l.Text.StartsWith("Preferences --", StringComparison.Ordinal)).ToList();
            if (logged is null) Assert.Empty(said);
            else Assert.Contains(said, l => l.Text.StartsWith(logged, StringComparison.Ordinal));
            engine.Quit();
        }
        finally
        {
            // Runs even when an assertion fails, so a failed case does not leave its run installed
            // for the next one, and comes before the folder is deleted.
            GameShell.EndRun();
            Directory.Delete(dir, recursive: true);
        }
    }
}
