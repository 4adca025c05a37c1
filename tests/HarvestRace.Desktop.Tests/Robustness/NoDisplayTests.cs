/*
 * Runs the game window with DISPLAY cleared and checks that it answers with the NoWindow code and
 * a log line instead of an exception, leaving the engine open.
 */
using HarvestRace.Desktop.Window;

namespace HarvestRace.Desktop.Tests.Robustness;

[Collection(WindowCollection.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_reports_it_and_returns_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The variable belongs to the whole process, so the finally block puts the saved value
        // back even after a failed assertion.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var engine = ScratchEngine.Create();
            using var log = engine.Log.Capture();

            var code = GameWindow.Run(engine, new WindowSettings { Frames = 3, Sound = false });

            Assert.Equal(GameWindow.NoWindow, code);
            Assert.Contains("GameWindow -- no display to open the window on", log.Texts);
            Assert.False(engine.HasQuit); // the caller still owns the engine
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
