/*
 * Carries one position between a source and the location service as JSON text: LocationService
 * turns a fix into a message with ToMessage, and TryParse reads it when the message arrives. The
 * range rule in IsValid is applied by TryParse, not by the constructor, so a fix can exist with
 * impossible coordinates until someone asks.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qmx.Shell.Services;

/// <summary>
/// One position, and the text of the "OnLocationUpdate" message that carries it:
/// <c>{"latitude":39.9042,"longitude":116.4074,"accuracy":25,"source":"geoclue"}</c>
/// (degrees; accuracy in metres, 0 when unknown).
/// </summary>
public readonly record struct PositionFix(double Latitude, double Longitude, double Accuracy, string Source)
{
    public bool IsValid => double.IsFinite(Latitude) && double.IsFinite(Longitude)
        && Latitude is >= -90 and <= 90 && Longitude is >= -180 and <= 180;

    public string ToMessage()
    {
        using var buffer = new MemoryStream();
        // The writer holds text back until it is disposed, so this inner block must end before the
        // buffer is read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // The JSON writer throws ArgumentException for NaN and infinity, so a fix must be
            // finite to become a message.
            json.WriteNumber("latitude", Latitude);
            json.WriteNumber("longitude", Longitude);
            json.WriteNumber("accuracy", Accuracy);
            json.WriteString("source", Source);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads a message text; false for anything that is not a position on the globe.</summary>
    public static bool TryParse(string? text, out PositionFix fix)
    {
        fix = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // Checking the kinds first keeps wrong types out of GetDouble, whose
            // InvalidOperationException the catch below would not take.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("latitude", out var lat) || lat.ValueKind != JsonValueKind.Number
                || !root.TryGetProperty("longitude", out var lng) || lng.ValueKind != JsonValueKind.Number)
                return false;
            // Accuracy and source are optional: a missing or wrongly typed one becomes 0 or "" and
            // the position still counts.
            double accuracy = root.TryGetProperty("accuracy", out var acc) && acc.ValueKind == JsonValueKind.Number ? acc.GetDouble() : 0;
            string source = root.TryGetProperty("source", out var src) && src.ValueKind == JsonValueKind.String ? src.GetString() ?? "" : "";
            fix = new PositionFix(lat.GetDouble(), lng.GetDouble(), accuracy, source);
            // A latitude of 91 gives false here although fix already holds it, so callers must go
            // by the result.
            return fix.IsValid;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Latitude:0.######}, {Longitude:0.######} ({Source})");
}
