using System.Text;

namespace Qmx.Engine;

/// <summary>
/// Makes web addresses fit for the log: the address keeps its shape (scheme, host, path, the names
/// of its query and fragment fields) while every field value and any password before the host
/// become "***". Query strings carry login codes, tokens and signatures; the log must not.
/// </summary>
public static class LogRedaction
{
    public const string Mask = "***";

    /// <summary>The address with its query and fragment values and its password masked; null gives "".</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "";
        int hash = url.IndexOf('#');
        int query = url.IndexOf('?');
        if (hash >= 0 && query > hash)
            query = -1; // a "?" inside the fragment is part of the fragment
        int pathEnd = query >= 0 ? query : hash >= 0 ? hash : url.Length;

        var text = new StringBuilder(url.Length);
        text.Append(MaskPassword(url.AsSpan(0, pathEnd)));
        if (query >= 0)
        {
            text.Append('?');
            AppendMaskedFields(text, url.AsSpan(query + 1, (hash >= 0 ? hash : url.Length) - query - 1));
        }
        if (hash >= 0)
        {
            text.Append('#');
            AppendMaskedFields(text, url.AsSpan(hash + 1));
        }
        return text.ToString();
    }

    // "scheme://user:secret@host/..." keeps the user, never the secret.
    private static string MaskPassword(ReadOnlySpan<char> head)
    {
        int scheme = head.IndexOf("://");
        if (scheme < 0)
            return head.ToString();
        int authorityStart = scheme + 3;
        var rest = head[authorityStart..];
        int slash = rest.IndexOf('/');
        var authority = slash >= 0 ? rest[..slash] : rest;
        int at = authority.LastIndexOf('@');
        if (at < 0)
            return head.ToString();
        int colon = authority[..at].IndexOf(':');
        if (colon < 0)
            return head.ToString();
        return string.Concat(head[..(authorityStart + colon + 1)], Mask, head[(authorityStart + at)..]);
    }

    private static void AppendMaskedFields(StringBuilder text, ReadOnlySpan<char> fields)
    {
        bool first = true;
        foreach (var range in fields.Split('&'))
        {
            if (!first)
                text.Append('&');
            first = false;
            var field = fields[range];
            int eq = field.IndexOf('=');
            if (eq >= 0)
                text.Append(field[..(eq + 1)]).Append(Mask);
            else if (field.Length > 0)
                text.Append(Mask); // a bare value ("?abc123") is as secret as a named one
        }
    }
}
