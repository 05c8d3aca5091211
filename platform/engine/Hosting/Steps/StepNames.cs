using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>Reads a step's value as one of an enumeration's names, in any case.</summary>
internal static class StepNames
{
    public static bool TryRead<T>(JsonElement value, string step, out T result, out string why) where T : struct, Enum
    {
        result = default;
        // By name only: Enum.TryParse also takes any number ("1", "-5"), which would give the first name.
        var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (Enum.GetNames<T>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is not { } known)
        {
            why = $"{step} must be one of {string.Join(", ", Enum.GetNames<T>())}";
            return false;
        }
        result = Enum.Parse<T>(known);
        why = "";
        return true;
    }
}
