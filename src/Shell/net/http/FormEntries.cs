using Qmx.Engine.Web;

namespace Qmx.Shell.Net;

/// <summary>Turns the scripts' "name=value" texts into form fields, by the two rules the HTTP client uses.</summary>
internal static class FormEntries
{
    /// <summary>
    /// Task rule: split at the first "="; the value keeps any further "=". Entries without "="
    /// (or with nothing before it) are skipped.
    /// </summary>
    public static WebForm SplitAtFirstEquals(IEnumerable<string?>? entries)
    {
        var form = new WebForm();
        if (entries is null) return form;
        foreach (var entry in entries)
        {
            int at = entry?.IndexOf('=') ?? -1;
            if (at <= 0) continue;
            form.AddField(entry![..at], entry[(at + 1)..]);
        }
        return form;
    }

    /// <summary>
    /// Header-post rule: split on every "="; with at least two parts the field is the first part
    /// and its value the second (so "a=b=c" sends a with b). Entries with nothing before the
    /// first "=" are skipped.
    /// </summary>
    public static WebForm SplitOnEquals(IEnumerable<string?>? entries)
    {
        var form = new WebForm();
        if (entries is null) return form;
        foreach (var entry in entries)
        {
            if (entry is null) continue;
            var parts = entry.Split('=');
            if (parts.Length < 2 || parts[0].Length == 0) continue;
            form.AddField(parts[0], parts[1]);
        }
        return form;
    }
}
