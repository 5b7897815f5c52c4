using System.Text.RegularExpressions;

namespace Qmx.Engine.Text;

/// <summary>The markup texts may carry: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt;, &lt;size=n&gt; and their closing tags.</summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(b|i|color|size|material|quad)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();

    /// <summary>The text without its markup tags.</summary>
    public static string Strip(string text) => text.Contains('<') ? TagPattern().Replace(text, "") : text;
}
