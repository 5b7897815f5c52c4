using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qmx.Engine.Platform;

namespace Qmx.Engine.Prefs;

/// <summary>
/// Integers, floats and texts by key, kept in a JSON file. Saving writes a new file beside the old
/// one and renames it over, so a crash mid-save leaves the previous file whole. A damaged file is
/// logged, moved aside as "name.damaged-TIMESTAMP" and the store starts empty: never a failed boot.
/// Callers that change values often ask for <see cref="SaveSoon"/>: the world writes the file once
/// the changes have rested a moment, and at pause and quit, instead of once per change.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>How long changes asked to be saved soon wait for more before the file is written.</summary>
    public static readonly TimeSpan SaveDelay = TimeSpan.FromSeconds(0.5);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _saveRequested;
    private double _now;
    private double? _lastWriteAt;
    private string? _lastFailure;

    public Preferences(string path)
    {
        Path = path;
        Load();
    }

    public string Path { get; }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every value (an int, a float or a string) with its key, for tools that keep a copy of the preferences.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries =>
        _values.Select(p => new KeyValuePair<string, object>(p.Key, p.Value.Kind switch
        {
            Kind.Int => p.Value.Int,
            Kind.Float => p.Value.Float,
            _ => p.Value.Text ?? "",
        }));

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

    /// <summary>
    /// Values live in memory only and are never written (a data folder that cannot be written, or
    /// one another client holds). Saves then do nothing.
    /// </summary>
    public bool KeepInMemory { get; set; }

    /// <summary>Whether a save was asked for and has not happened yet.</summary>
    public bool SavePending => _saveRequested;

    /// <summary>
    /// Asks for a save: at once when the file has not been written for <see cref="SaveDelay"/>,
    /// else when that time is up, so a run of changes (a dragged slider) shares a few writes.
    /// </summary>
    public void SaveSoon()
    {
        if (!_saveRequested && (_lastWriteAt is not { } last || _now - last >= SaveDelay.TotalSeconds))
            SaveAndNote();
        else
            _saveRequested = true;
    }

    /// <summary>
    /// Called by the world every frame with the real time: writes the store once a save asked for
    /// with <see cref="SaveSoon"/> is due. A failed write is logged (once for the same reason) and
    /// tried again later; the values stay in memory either way.
    /// </summary>
    public void SaveIfDue(double realSeconds)
    {
        _now = realSeconds;
        if (_saveRequested && (_lastWriteAt is not { } last || _now - last >= SaveDelay.TotalSeconds))
            SaveAndNote();
    }

    private void SaveAndNote()
    {
        _lastWriteAt = _now;
        if (!TrySave())
            _saveRequested = true; // tried again after the delay, not every frame
    }

    /// <summary>Writes now if anything changed; a failure is logged (once for the same reason), not thrown.</summary>
    public bool TrySave()
    {
        try
        {
            Save();
            _lastFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_lastFailure != e.Message)
                Log.Warning($"Preferences: cannot save {Path} ({e.Message}); the values are kept for this session");
            _lastFailure = e.Message;
            return false;
        }
    }

    /// <summary>Writes the store to its file if anything changed since the last save.</summary>
    public void Save()
    {
        _saveRequested = false;
        if (KeepInMemory)
            return;
        if (!_dirty && File.Exists(Path)) return;
        var root = new JsonObject();
        foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                // JSON has no NaN or infinities: those are kept as their invariant text.
                Kind.Float => new JsonObject { ["float"] = float.IsFinite(e.Float) ? JsonValue.Create(e.Float) : JsonValue.Create(e.Float.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = e.Text },
            };
        }
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(dir);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        FileReplace.Move(temp, Path);
        _dirty = false;
    }

    /// <summary>Saves now when a save is pending (pause and quit).</summary>
    public void SavePendingNow()
    {
        if (_saveRequested || _dirty)
            TrySave();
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
