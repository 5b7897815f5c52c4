using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qmx.Shell.Bundles;

/// <summary>
/// Writes a JSON tree as indented UTF-8 through the writer alone, with no serializer in between, so
/// that nothing depends on runtime reflection (the native build has none for unknown types).
/// </summary>
public static class JsonBytes
{
    public static byte[] Indented(JsonNode node)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            node.WriteTo(writer);
        return buffer.ToArray();
    }
}
