namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>A screenshot that cannot be written whole (a full disk) is an error with exit 1, not a cut PNG and exit 0.</summary>
// Its program opens a window, and it writes to the full device as the data folder tests do.
[Collection(WindowCollection.Name)]
public sealed class ScreenshotWriteTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("hr-shot-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void A_screenshot_on_a_full_device_says_so_and_exits_1_without_a_stack_trace()
    {
        var shot = Path.Combine(_root, "shot.png");
        File.CreateSymbolicLink(shot, "/dev/full");

        var (code, _, error) = ProgramRunner.Run(TimeSpan.FromMinutes(2), "--data-dir", Path.Combine(_root, "data"), "--frames", "5", "--screenshot", shot);

        Assert.True(code == 1, error);
        Assert.True(error.Contains($"error: --screenshot '{shot}': the screenshot could not be written (No space left on device", StringComparison.Ordinal), error);
        Assert.DoesNotContain("   at ", error);
    }
}
