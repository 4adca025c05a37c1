/*
 * Runs a small scene in a real window for four frames, writes a bug report from the after-draw
 * callback, and reads the report's zip once the window has closed. The graphics facts have to be
 * gathered inside the callback, while the window's GL context exists.
 */
using System.IO.Compression;
using HarvestRace.Desktop.Logs;
using HarvestRace.Desktop.Rendering;
using HarvestRace.Desktop.Window;
using HarvestRace.Game.Shell.BugReports;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>A report written while the window is open names the GL the window got.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBugReportTests
{
    [WindowFact]
    public void A_report_from_the_window_names_its_gl_renderer_and_version()
    {
        var engine = ScratchEngine.Create(seed: 1);
        SmokeScene.Build(engine, blades: 100);
        // Starts with the text for a closed window; KnowGraphics must replace it before the report
        // is written.
        var facts = new ProgramFacts(ProgramFacts.WindowNotOpen);
        BugReportResult? report = null;
        var code = GameWindow.Run(engine, new WindowSettings
        {
            Frames = 4,
            Sound = false,
            AfterDraw = (_, frame) =>
            {
                if (frame != 2) return;
                facts.KnowGraphics(GlFacts.Describe());
                report = BugReport.WriteNew(engine.DataFolder.Ensure(), engine.DataFolder.Path, facts, facts.UtcNow);
            },
        });
        Assert.Equal(0, code);

        using var zip = ZipFile.OpenRead(report!.Path);
        using var reader = new StreamReader(zip.GetEntry(BugReport.SystemEntry)!.Open());
        // Single also fails when the entry has no Graphics line or two of them.
        var graphics = reader.ReadToEnd().Split('\n').Single(l => l.StartsWith("Graphics: ", StringComparison.Ordinal));
        Assert.DoesNotContain("not known", graphics);
        Assert.DoesNotContain("unknown", graphics);
        if (OperatingSystem.IsLinux()) Assert.Matches(@"; GL \d+\.\d+", graphics);
    }
}
