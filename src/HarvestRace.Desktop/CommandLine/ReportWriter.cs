using System.Buffers;
using System.Text;
using System.Text.Json;
using HarvestRace.Game;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>One JSON line per level result, flushed at once so an interrupted run keeps every finished line.</summary>
internal sealed class ReportWriter(TextWriter target, bool ownsTarget) : IDisposable
{
    public int LinesWritten { get; private set; }

    public static ReportWriter Open(string given, TextWriter standardOutput, string dataDirectory)
    {
        if (given == RunOptions.StandardOutput) return new ReportWriter(standardOutput, ownsTarget: false);
        var path = RunPaths.PrepareOutputFile("--report", given, dataDirectory);
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new ReportWriter(new StreamWriter(stream, new UTF8Encoding(false)), ownsTarget: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunPathException($"--report '{given}': cannot write the file ({e.Message}).");
        }
    }

    public void Write(LevelResult result)
    {
        target.Write(Format(result));
        target.Write('\n');
        target.Flush();
        LinesWritten++;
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
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        if (ownsTarget) target.Dispose();
        else target.Flush();
    }
}
