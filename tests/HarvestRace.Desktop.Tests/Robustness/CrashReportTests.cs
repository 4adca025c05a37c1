using HarvestRace.Desktop.Logs;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>
/// An error thrown inside a frame of the real program leaves a crash report in the data folder's logs/ that a
/// player can attach, and one line saying where it is.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-crash-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_fault_in_a_headless_frame_is_reported_in_a_crash_log() =>
        AssertReported(ProgramRunner.Run(TimeSpan.FromMinutes(2), "--headless", "--frames", "600", "--data-dir", _data, "--fault-in-frame", "90"), 90);

    [WindowFact]
    public void A_fault_in_a_window_frame_is_reported_in_a_crash_log() =>
        AssertReported(ProgramRunner.Run(TimeSpan.FromMinutes(2), "--frames", "600", "--data-dir", _data, "--fault-in-frame", "30"), 30);

    private void AssertReported((int Code, string Output, string Error) run, int frame)
    {
        Assert.Equal(1, run.Code);
        var reports = Directory.GetFiles(Path.Combine(_data, "logs"), "crash-*.log");
        var report = Assert.Single(reports);
        var said = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("stopped on an error", StringComparison.Ordinal));
        Assert.Contains(report, Assert.Single(said));

        var text = File.ReadAllText(report);
        Assert.StartsWith($"HarvestRace {ProgramVersion.Text} stopped on an error at ", text);
        Assert.Contains("System: " + ProgramVersion.Machine, text);
        // The log's own lines up to the fault, the first being the one that names the version.
        Assert.Contains("The last ", text);
        Assert.Contains($"HarvestRace {ProgramVersion.Text} on ", text);
        Assert.Contains("SaveSystem -- No save file to load", text);
        Assert.Contains($"{typeof(ForcedFaultException).FullName}: a fault forced in frame {frame}", text);
        // The log file has the same lines as the report.
        Assert.Contains("SaveSystem -- No save file to load", File.ReadAllText(Path.Combine(_data, "logs", "harvestrace.log")));
    }
}
