using System.Text;
using System.Text.Json;

namespace Qmx.Bundler.Check;

/// <summary>
/// A JSON value that knows the line it starts on, read with the same leniency as the client
/// (comments, trailing commas), so that a problem can point at its line.
/// </summary>
public sealed class JsonTree
{
    public JsonValueKind Kind { get; private init; }
    public int Line { get; private init; }

    /// <summary>The text of a string, the raw text of a number, else null.</summary>
    public string? Text { get; private init; }

    /// <summary>Members of an object in file order (the name's line is the member's line).</summary>
    public List<(string Name, int Line, JsonTree Value)> Members { get; } = [];

    public List<JsonTree> Items { get; } = [];

    public bool IsString => Kind == JsonValueKind.String;

    public JsonTree? this[string name] => Members.FirstOrDefault(m => m.Name == name).Value;

    public int LineOf(string member) => Members.FirstOrDefault(m => m.Name == member) is { Value: not null } m ? m.Line : Line;

    /// <summary>Every string in this value, with its line.</summary>
    public IEnumerable<JsonTree> Strings()
    {
        if (IsString) yield return this;
        foreach (var item in Items.Concat(Members.Select(m => m.Value)))
            foreach (var s in item.Strings())
                yield return s;
    }

    /// <summary>Reads a document; a syntax error is a <see cref="JsonTreeException"/> with its line.</summary>
    public static JsonTree Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var lines = new LineMap(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read()) throw new JsonTreeException(1, "empty document");
            var root = ReadValue(ref reader, lines);
            if (reader.Read()) throw new JsonTreeException(lines.LineAt(reader.TokenStartIndex), "more than one value at the top level");
            return root;
        }
        catch (JsonException e)
        {
            throw new JsonTreeException((int)(e.LineNumber ?? 0) + 1, Cut(e.Message));
        }
    }

    private static JsonTree ReadValue(ref Utf8JsonReader reader, LineMap lines)
    {
        int line = lines.LineAt(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var tree = new JsonTree { Kind = JsonValueKind.Object, Line = line };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string name = reader.GetString()!;
                    int nameLine = lines.LineAt(reader.TokenStartIndex);
                    reader.Read();
                    tree.Members.Add((name, nameLine, ReadValue(ref reader, lines)));
                }
                return tree;
            }
            case JsonTokenType.StartArray:
            {
                var tree = new JsonTree { Kind = JsonValueKind.Array, Line = line };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    tree.Items.Add(ReadValue(ref reader, lines));
                return tree;
            }
            case JsonTokenType.String:
                return new JsonTree { Kind = JsonValueKind.String, Line = line, Text = reader.GetString() };
            case JsonTokenType.Number:
                return new JsonTree { Kind = JsonValueKind.Number, Line = line, Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonTree { Kind = JsonValueKind.True, Line = line };
            case JsonTokenType.False:
                return new JsonTree { Kind = JsonValueKind.False, Line = line };
            default:
                return new JsonTree { Kind = JsonValueKind.Null, Line = line };
        }
    }

    // The reader's message ends with its own position, which the line already says.
    private static string Cut(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).TrimEnd(' ', '.');
    }

    /// <summary>Byte offsets to 1-based line numbers.</summary>
    private readonly struct LineMap
    {
        private readonly int[] _starts;

        public LineMap(ReadOnlySpan<byte> text)
        {
            var starts = new List<int> { 0 };
            for (int i = text.IndexOf((byte)'\n'); i >= 0; )
            {
                starts.Add(i + 1);
                int next = text[(i + 1)..].IndexOf((byte)'\n');
                i = next < 0 ? -1 : i + 1 + next;
            }
            _starts = starts.ToArray();
        }

        public int LineAt(long offset)
        {
            int i = Array.BinarySearch(_starts, (int)offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}

public sealed class JsonTreeException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
