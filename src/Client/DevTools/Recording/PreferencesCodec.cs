using Qmx.Engine.Prefs;

namespace Qmx.Client.DevTools.Recording;

/// <summary>The preferences a session started with, as its record keeps them; a replay starts from them, in memory only.</summary>
public static class PreferencesCodec
{
    private const byte Int = 0, Float = 1, Text = 2;

    public static byte[] Encode(Preferences prefs)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            var entries = prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
            w.Write(entries.Count);
            foreach (var (key, value) in entries)
            {
                w.Write(key);
                switch (value)
                {
                    case int i: w.Write(Int); w.Write(i); break;
                    case float f: w.Write(Float); w.Write(f); break;
                    default: w.Write(Text); w.Write((string)value); break;
                }
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Replaces the preferences with the kept ones and keeps them from being written.</summary>
    public static void Restore(byte[] payload, Preferences prefs)
    {
        prefs.KeepInMemory = true;
        prefs.DeleteAll();
        using var r = new BinaryReader(new MemoryStream(payload));
        int count = r.ReadInt32();
        for (int n = 0; n < count; n++)
        {
            string key = r.ReadString();
            switch (r.ReadByte())
            {
                case Int: prefs.SetInt(key, r.ReadInt32()); break;
                case Float: prefs.SetFloat(key, r.ReadSingle()); break;
                default: prefs.SetString(key, r.ReadString()); break;
            }
        }
    }
}
