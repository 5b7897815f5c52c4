using System.Text;

namespace Qmx.Client.DevTools.Inspector;

/// <summary>
/// How the inspector fits its rows into its list: a row too long for the list goes on under its text,
/// not under its time, so the columns stay; and the list is a whole number of lines high, so its
/// last row is never cut in half.
/// </summary>
public static class InspectorLayout
{
    /// <summary>The row's time column: "  12.345  " before the text.</summary>
    public const int TimeColumn = 10;

    /// <summary>The row as the list's lines: the first as it is, the rest indented to the text column.</summary>
    public static IEnumerable<string> Wrap(string row, float width, Func<string, float> measure)
    {
        if (row.Length <= TimeColumn || measure(row) <= width)
        {
            yield return row;
            yield break;
        }
        float column = measure(row[..TimeColumn]);
        float space = Math.Max(1f, measure(" "));
        string indent = new(' ', Math.Max(1, (int)MathF.Round(column / space)));
        string head = row[..TimeColumn];
        string rest = row[TimeColumn..];
        bool first = true;
        while (rest.Length > 0)
        {
            string lead = first ? head : indent;
            int take = Fitting(lead, rest, width, measure);
            yield return lead + rest[..take].TrimEnd();
            rest = rest[take..].TrimStart();
            first = false;
        }
    }

    // How many characters of the text fit after the lead: the most that do, back to a space when one is near.
    private static int Fitting(string lead, string text, float width, Func<string, float> measure)
    {
        int low = 1, high = text.Length; // at least one character a line, however narrow the list
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (measure(lead + text[..middle]) <= width)
                low = middle;
            else
                high = middle - 1;
        }
        if (low < text.Length && char.IsHighSurrogate(text[low - 1]))
            low = low > 1 ? low - 1 : low + 1; // never half a character
        if (low < text.Length && text.LastIndexOf(' ', low - 1) is int at && at > low / 2)
            return at + 1;
        return low;
    }

    /// <summary>The rows, newest first, as the list's text.</summary>
    public static string Text(IEnumerable<string> rows, float width, Func<string, float> measure)
    {
        var text = new StringBuilder();
        foreach (string row in rows)
            foreach (string line in Wrap(row, width, measure))
                text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>The height of a list of whole lines that fits in <paramref name="room"/>, with the view's padding.</summary>
    public static float WholeLines(float room, float lineStep, float padding)
    {
        if (lineStep <= 0)
            return room;
        int lines = Math.Max(1, (int)MathF.Floor((room - padding) / lineStep));
        return lines * lineStep + padding;
    }
}
