/*
 * Carries an accepted event to the writer thread and renders it there as one JSON object.
 * EventLineWriter.ToLine has QueuedEvent.WriteJson fill a reused buffer and, if that throws
 * ArgumentException, runs it again with lone surrogates replaced. The members written must stay in
 * step with EventShape.IsOurs, which rejects lines of any other shape.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace HarvestRace.World.Analytics;

internal enum QueuedEventKind : byte
{
    AppEvent,
    ActivateApp,
    DesignEvent,
}

/// <summary>An accepted event as the main thread hands it over: no text is built until the writer thread runs.</summary>
internal readonly struct QueuedEvent(QueuedEventKind kind, DateTime time, string? name, float? value, KeyValuePair<string, object?>[]? parameters)
{
    public QueuedEventKind Kind { get; } = kind;
    public DateTime Time { get; } = time;
    public string? Name { get; } = name;
    public float? Value { get; } = value;
    /// <summary>
    /// Read only when the line is written, so the array must not change once the event is queued;
    /// SocialAppEventsClient passes its own copy for this reason.
    /// </summary>
    public KeyValuePair<string, object?>[]? Parameters { get; } = parameters;

    /// <summary>Writes the event as one JSON object (no line break).</summary>
    public void WriteJson(Utf8JsonWriter json, string runId, bool sanitize)
    {
        json.WriteStartObject();
        // The format's Z is a literal and converts nothing, so Time must already be UTC.
        json.WriteString("time", Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        json.WriteString("runId", runId);
        switch (Kind)
        {
            case QueuedEventKind.ActivateApp:
                json.WriteString("type", "activateApp");
                break;
            case QueuedEventKind.AppEvent:
                json.WriteString("type", "appEvent");
                json.WriteString("name", Text(Name, sanitize));
                if (Value is { } sum) WriteNumber(json, "valueToSum", sum);
                json.WriteStartObject("parameters");
                foreach (var (key, v) in Parameters ?? [])
                {
                    json.WritePropertyName(Text(key, sanitize));
                    WriteValue(json, v, sanitize);
                }
                json.WriteEndObject();
                break;
            default:
                json.WriteString("type", "designEvent");
                json.WriteString("eventId", Text(Name, sanitize));
                if (Value is { } value) WriteNumber(json, "value", value);
                break;
        }
        json.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter json, string property, float value)
    {
        // WriteNumber throws ArgumentException for NaN and infinities, and the sanitizing retry
        // would fail the same way, so these go out as text.
        if (float.IsFinite(value)) json.WriteNumber(property, value);
        else json.WriteString(property, value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteValue(Utf8JsonWriter json, object? value, bool sanitize)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case string s: json.WriteStringValue(Text(s, sanitize)); break;
            // Also takes the floats and doubles that the finite guards above turned away.
            // Flattening other types to text keeps out nested objects and arrays, which EventShape
            // refuses among parameters.
            default: json.WriteStringValue(Text(Convert.ToString(value, CultureInfo.InvariantCulture), sanitize)); break;
        }
    }

    // A lone surrogate cannot be written as UTF-8; only the retry after such a failure pays for the scan.
    private static string Text(string? text, bool sanitize)
    {
        text ??= "";
        if (!sanitize) return text;
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            // A valid pair is stepped over whole, so its low half is not replaced: high, low, high
            // keeps the first two and turns the last into U+FFFD.
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}

/// <summary>Turns events into JSON lines; one per writer thread, its buffer reused.</summary>
internal sealed class EventLineWriter(string runId)
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    /// <summary>
    /// Stream.Null only satisfies the constructor; Write points the writer at _buffer before each
    /// use.
    /// </summary>
    private readonly Utf8JsonWriter _json = new(Stream.Null);

    public string ToLine(in QueuedEvent e)
    {
        try
        {
            return Write(e, sanitize: false);
        }
        catch (ArgumentException)
        {
            return Write(e, sanitize: true);
        }
    }

    private string Write(in QueuedEvent e, bool sanitize)
    {
        // Both resets matter on the retry, which would otherwise continue the half-written object
        // of the failed attempt.
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        e.WriteJson(_json, runId, sanitize);
        // The bytes count as written in _buffer only after this flush, so it must precede reading
        // WrittenSpan.
        _json.Flush();
        return System.Text.Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }
}
