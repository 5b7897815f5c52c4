/*
 * Keeps typed settings in memory and mirrors them to disk only on request. The constructor loads
 * the file, the getters and setters work on the dictionary alone, and changes are lost unless Save
 * is called. Each entry carries its kind, both in memory and in the file, and a getter answers
 * only for its own kind. A dirty flag shared by the mutating methods lets Save skip needless
 * writes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Engine.Prefs;

/// <summary>
/// Integers, floats and texts by key, kept in a JSON file. Saving writes a new file beside the old
/// one and renames it over, so a crash mid-save leaves the previous file whole. A damaged file is
/// logged, moved aside as "name.damaged-TIMESTAMP" and the store starts empty: never a failed boot.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>
    /// Keys compare by exact characters, so "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// No conversion between kinds: after SetFloat("x", 3) this returns the default, although the
    /// key exists.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    /// <summary>
    /// Null is stored as an empty text, so a String entry written here has non-null text.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Removing a missing key changes nothing and so does not cause a write.
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store to its file if anything changed since the last save.</summary>
    public void Save()
    {
        // A missing file is written even when nothing changed, so an untouched empty store still
        // produces a file.
        if (!_dirty && File.Exists(Path)) return;
        var root = new JsonObject();
        // Sorted by key, so the same contents give the same file whatever order they were set in.
        foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Each value is wrapped in an object with one property naming its kind, as in
            // "volume": { "float": 0.5 }. Load relies on this to tell an int from a float.
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                // JSON has no NaN or infinities: those are kept as their invariant text.
                Kind.Float => new JsonObject { ["float"] = float.IsFinite(e.Float) ? JsonValue.Create(e.Float) : JsonValue.Create(e.Float.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = e.Text },
            };
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // The full path is taken first because a bare file name has no directory part to create.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(dir);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The contents must be on disk before the rename, or a power loss could leave the new
            // name pointing at incomplete data.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        // Cleared only after the rename, so a save that throws stays pending and the next call
        // tries again.
        _dirty = false;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        // Set even when the new value equals the old one.
        _dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(Path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject value || value.Count != 1)
                    throw new JsonException($"key \"{key}\" has no typed value");
                var (kind, v) = value.First();
                // A null where the value belongs throws NullReferenceException, which the filter
                // below counts as damage, like a wrong type or unknown kind.
                _values[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, v!.GetValue<int>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, ReadFloat(v!), null),
                    "string" => new Entry(Kind.String, 0, 0, v!.GetValue<string>()),
                    _ => throw new JsonException($"key \"{key}\" has unknown kind \"{kind}\""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or DecoderFallbackException or IOException)
        {
            // Drops entries read before the error, so the store is loaded whole or not at all.
            _values.Clear();
            var aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(Path, aside, overwrite: true); }
            catch (IOException) { }
            Log.Error($"Preferences: the file {Path} is damaged ({e.Message}); set aside as {aside}, starting empty");
        }
    }

    /// <summary>
    /// Reverses the text form Save uses for non-finite numbers, such as "NaN".
    /// </summary>
    private static float ReadFloat(JsonNode v) =>
        v.GetValueKind() == JsonValueKind.String
            ? float.Parse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture)
            : v.GetValue<float>();

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that Kind names has meaning; the others hold zero or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
