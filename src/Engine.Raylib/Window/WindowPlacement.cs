using System.Text;
using System.Text.Json;

namespace Qmx.Engine.Raylib.Window;

/// <summary>
/// Where the window was and how big, in the desktop's screen units, and whether it filled the screen
/// (its size and place are then those it goes back to). Kept between runs as a small JSON file.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>
    /// The placement kept in <paramref name="path"/>, or none: no file yet, or one that is damaged
    /// (which is said in the log and otherwise ignored: the window opens as it would without one).
    /// </summary>
    public static WindowPlacement? Load(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullscreen", out var full) && full.GetBoolean());
            if (placement.Width is < 200 or > 16384 || placement.Height is < 150 or > 16384)
                throw new FormatException($"a size of {placement.Width}x{placement.Height}");
            return placement;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: the kept window state {path} is damaged and is ignored ({e.Message})");
            return null;
        }
    }

    /// <summary>Writes the placement to <paramref name="path"/> (whole or not at all); a failure is logged, not thrown.</summary>
    public void Save(string path)
    {
        try
        {
            using var bytes = new MemoryStream();
            using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", X);
                writer.WriteNumber("y", Y);
                writer.WriteNumber("width", Width);
                writer.WriteNumber("height", Height);
                writer.WriteBoolean("fullscreen", Fullscreen);
                writer.WriteEndObject();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes.ToArray());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window: the window state could not be kept in {path} ({e.Message})");
        }
    }

    public override string ToString() =>
        new StringBuilder().Append(Width).Append('x').Append(Height).Append(" at (").Append(X).Append(", ").Append(Y).Append(')')
            .Append(Fullscreen ? ", full screen" : "").ToString();
}
