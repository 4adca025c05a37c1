using System.Buffers;
using System.Text;
using System.Text.Json;
using HarvestRace.Game.Level;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// One JSON line per level result, flushed at once so an interrupted run keeps every finished line. The first
/// line that cannot be written (a full disk, a closed output) ends the report with one clear message.
/// </summary>
internal sealed class ReportWriter(TextWriter target, bool ownsTarget, string given) : IDisposable
{
    public int LinesWritten { get; private set; }

    /// <summary>Why the report could not be written, once it could not.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, with <see cref="Failure"/>, when a write fails.</summary>
    public event Action<string>? Failed;

    public static ReportWriter Open(string given, TextWriter standardOutput, string dataDirectory)
    {
        if (given == RunOptions.StandardOutput)
            return ReferenceEquals(standardOutput, Console.Out)
                ? new ReportWriter(StandardOutputPipe(dataDirectory), ownsTarget: true, "-")
                : new ReportWriter(standardOutput, ownsTarget: false, "-");
        var path = RunPaths.PrepareOutputFile("--report", given, dataDirectory);
        try
        {
            var stream = RunPaths.OpenOutput(path, dataDirectory);
            return new ReportWriter(new StreamWriter(stream, new UTF8Encoding(false)), ownsTarget: true, given);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunPathException($"--report '{given}': cannot write the file ({e.Message}).");
        }
    }

    // The console's own writer drops the error of a pipe whose reader is gone; written straight to the
    // descriptor, a broken pipe is an error we see and say.
    // A closed standard output lets the next file opened take its number: that may be one of the game's own.
    // Descriptor 1 is a Unix number: on Windows standard output is a handle the console streams know.
    private static StreamWriter StandardOutputPipe(string dataDirectory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false));
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(1, ownsHandle: false);
        try
        {
            var (identity, isFolder) = World.Platform.SafeFile.StatusOfOpen(handle);
            if (isFolder || identity is not null && RunPaths.IsGameFile(identity, dataDirectory))
                throw new RunPathException("--report '-': standard output is closed (its number is taken by a file of the game); give --report FILE.");
            return new StreamWriter(new FileStream(handle, FileAccess.Write, bufferSize: 0), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RunPathException($"--report '-': standard output cannot be written ({e.Message}).");
        }
    }

    public void Write(LevelResult result)
    {
        if (Failure is not null) return;
        try
        {
            target.Write(Format(result));
            target.Write('\n');
            target.Flush();
            LinesWritten++;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    public static string Format(LevelResult result)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", result.Level);
            json.WriteString("result", result.ResultText);
            json.WriteNumber("simSeconds", Math.Round(result.SimSeconds, 3));
            json.WriteNumber("frames", result.Frames);
            json.WriteNumber("playerBales", result.PlayerBales);
            json.WriteNumber("unlockedLevelAfter", result.UnlockedLevelAfter);
            json.WriteNumber("seed", result.Seed);
            if (result.TimeSeconds is { } seconds) json.WriteNumber("timeSeconds", Math.Round(seconds, 3));
            json.WriteNumber("stars", result.Stars);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        try
        {
            if (ownsTarget) target.Dispose();
            else target.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            if (Failure is null) Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Failure = $"--report '{given}': the report could not be written ({e.Message}); {LinesWritten} lines reached it.";
        Failed?.Invoke(Failure);
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;
}
