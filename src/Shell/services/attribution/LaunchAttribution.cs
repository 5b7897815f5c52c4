using System.Text.Json;

namespace Qmx.Shell.Services;

/// <summary>
/// Where a launch came from, read from a start-up command: a query text ("channel=c7&amp;room=123456")
/// or a "qmx-hall://" link carrying one. "channel" (or "channelCode") is the channel code; the
/// other fields are the bind data, as a JSON object of texts.
/// </summary>
public sealed record LaunchAttribution(string ChannelCode, string BindData)
{
    public const string LinkScheme = "qmx-hall";

    public static readonly LaunchAttribution None = new("", "");

    public bool IsEmpty => ChannelCode.Length == 0 && BindData.Length == 0;

    /// <summary>Whether the text is a "qmx-hall://" link.</summary>
    public static bool IsLink(string? text) =>
        text is not null && text.StartsWith(LinkScheme + "://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The query of a link, or the text itself when it is not a link.</summary>
    public static string QueryOf(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!IsLink(text))
            return text.TrimStart('?');
        int q = text.IndexOf('?');
        if (q < 0)
            return "";
        int hash = text.IndexOf('#', q);
        return hash < 0 ? text[(q + 1)..] : text[(q + 1)..hash];
    }

    /// <summary>Reads a start-up command or link; a text with no fields gives <see cref="None"/>.</summary>
    public static LaunchAttribution Parse(string? command)
    {
        string channel = "";
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var part in QueryOf(command).Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string name = Unescape(eq >= 0 ? part[..eq] : part);
            string value = eq >= 0 ? Unescape(part[(eq + 1)..]) : "";
            if (name.Length == 0)
                continue;
            if ((name.Equals("channel", StringComparison.OrdinalIgnoreCase) || name.Equals("channelCode", StringComparison.OrdinalIgnoreCase)) && channel.Length == 0)
                channel = value;
            else
                fields.Add(new(name, value));
        }
        if (channel.Length == 0 && fields.Count == 0)
            return None;
        string bind = fields.Count == 0 ? "" : BindJson(fields);
        return new LaunchAttribution(channel, bind);
    }

    // The fields as one JSON object; a name given twice keeps its first value.
    private static string BindJson(List<KeyValuePair<string, string>> fields)
    {
        var bind = new System.Text.Json.Nodes.JsonObject();
        foreach (var (name, value) in fields)
            bind.TryAdd(name, value);
        return bind.ToJsonString();
    }

    private static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
