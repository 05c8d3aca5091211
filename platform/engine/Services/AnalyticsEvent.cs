using System.Globalization;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>One custom event as sent: when (UTC), its name and its parameters (empty when none).</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyDictionary<string, object> Parameters)
{
    /// <summary>Writes "name" and "parameters" into the open object, the same for the analytics file and the state dump.</summary>
    internal void WriteNameAndParameters(Utf8JsonWriter json)
    {
        json.WriteString("name", Name);
        json.WriteStartObject("parameters");
        foreach (var (key, value) in Parameters)
        {
            json.WritePropertyName(key);
            WriteValue(json, value);
        }
        json.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case short s16: json.WriteNumberValue(s16); break;
            case byte u8: json.WriteNumberValue(u8); break;
            case sbyte s8: json.WriteNumberValue(s8); break;
            case ushort u16: json.WriteNumberValue(u16); break;
            case uint u32: json.WriteNumberValue(u32); break;
            case ulong u64: json.WriteNumberValue(u64); break;
            case decimal m: json.WriteNumberValue(m); break;
            // JSON has no NaN or infinity; their names as text keep the information.
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case IFormattable formattable: json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }
}
