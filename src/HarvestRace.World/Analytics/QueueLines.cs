using System.Text;

namespace HarvestRace.World.Analytics;

/// <summary>
/// Reads a queue file line by line without ever holding more than one bounded line: a longer line is skipped
/// whole and reported as unreadable. A UTF-8 byte-order mark at the start of a line is not part of it.
/// </summary>
internal static class QueueLines
{
    /// <summary>One line: its text (null when too long or not UTF-8), where it ends in the file, and whether a line break ended it.</summary>
    public readonly record struct Line(string? Text, long End, bool Terminated);

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static IEnumerable<Line> Read(Stream stream, long startAt, int maxLength)
    {
        var buffer = new byte[64 * 1024];
        var line = new MemoryStream();
        var tooLong = false;
        var at = startAt;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            var from = 0;
            while (from < n)
            {
                var newline = Array.IndexOf(buffer, (byte)'\n', from, n - from);
                var end = newline < 0 ? n : newline;
                if (!tooLong)
                {
                    if (line.Length + (end - from) > maxLength) tooLong = true;
                    else line.Write(buffer, from, end - from);
                }
                at += end - from;
                if (newline < 0) break;
                at++;
                yield return Finish(line, tooLong, at, terminated: true);
                line.SetLength(0);
                tooLong = false;
                from = newline + 1;
            }
        }
        if (line.Length > 0 || tooLong) yield return Finish(line, tooLong, at, terminated: false);
    }

    private static Line Finish(MemoryStream line, bool tooLong, long end, bool terminated)
    {
        if (tooLong) return new Line(null, end, terminated);
        var bytes = line.GetBuffer().AsSpan(0, (int)line.Length);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.EndsWith("\r"u8)) bytes = bytes[..^1];
        try
        {
            return new Line(Strict.GetString(bytes), end, terminated);
        }
        catch (DecoderFallbackException)
        {
            return new Line(null, end, terminated);
        }
    }
}
