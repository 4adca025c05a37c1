using System.Text.Json;

namespace HarvestRace.World.Analytics;

/// <summary>
/// Whether a queue line is an event as our writer makes it (<see cref="QueuedEvent.WriteJson"/>): the same
/// members, of the same kinds, and nothing else. Any other JSON found in a queue file is never uploaded.
/// </summary>
internal static class EventShape
{
    public static bool IsOurs(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return IsOurs(doc.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsOurs(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!IsText(e, "time") || !IsText(e, "runId") || !e.TryGetProperty("type", out var type)) return false;
        switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
        {
            case "activateApp":
                return HasOnly(e, "time", "runId", "type");
            case "appEvent":
                return IsText(e, "name") && IsNumberIfThere(e, "valueToSum")
                    && e.TryGetProperty("parameters", out var parameters) && HasPlainValues(parameters)
                    && HasOnly(e, "time", "runId", "type", "name", "valueToSum", "parameters");
            case "designEvent":
                return IsText(e, "eventId") && IsNumberIfThere(e, "value")
                    && HasOnly(e, "time", "runId", "type", "eventId", "value");
            default:
                return false;
        }
    }

    private static bool IsText(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String;

    // A number, or the text of one that JSON cannot hold (NaN, infinities), as the writer puts it.
    private static bool IsNumberIfThere(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) || v.ValueKind is JsonValueKind.Number or JsonValueKind.String;

    private static bool HasPlainValues(JsonElement parameters)
    {
        if (parameters.ValueKind != JsonValueKind.Object) return false;
        foreach (var p in parameters.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return false;
        return true;
    }

    private static bool HasOnly(JsonElement e, params string[] names)
    {
        var seen = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0) return false;
            seen++;
        }
        // A member given twice is not ours either.
        return seen == e.EnumerateObject().Select(p => p.Name).Distinct(StringComparer.Ordinal).Count();
    }
}
