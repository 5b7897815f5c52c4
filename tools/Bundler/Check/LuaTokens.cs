/*
 * Turns Lua source text into a flat list of tokens, each with its kind, text and starting line.
 * Read walks the text once with an index and a line counter, and each branch moves the index past
 * what it took. LongBracket tells whether a long comment or long string opens at the index;
 * SkipLong then reads it and moves the line counter through its ref parameter. Unclosed input ends
 * at the end of the text instead of throwing.
 */
using System.Text;

namespace Qmx.Bundler.Check;

/// <summary>
/// Keywords have no kind of their own: "end" or "local" arrives as a Name.
/// </summary>
public enum LuaTokenKind { Name, String, Number, Symbol }

/// <summary>A token of a Lua source with the line it starts on; a string token holds its value.</summary>
public readonly record struct LuaToken(LuaTokenKind Kind, string Text, int Line)
{
    /// <summary>
    /// A string token never matches, so a "(" inside quotes is not taken for a parenthesis.
    /// </summary>
    public bool Is(string symbol) => Kind is LuaTokenKind.Symbol or LuaTokenKind.Name && Text == symbol;
}

/// <summary>
/// Splits Lua 5.4 source into tokens for static reads of a script (comments dropped, strings and
/// long brackets read whole). Only sources the Lua compiler accepted are read, so it need not report errors.
/// </summary>
public static class LuaTokens
{
    /// <summary>
    /// Order matters, as the first match wins: "..." stands before "..", or three dots would split
    /// into ".." and ".".
    /// </summary>
    private static readonly string[] Symbols = ["...", "..", "==", "~=", "<=", ">=", "//", "::", "<<", ">>"];

    public static List<LuaToken> Read(string source)
    {
        var tokens = new List<LuaToken>();
        int i = 0, line = 1, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            if (c == '\n') { line++; i++; continue; }
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '-' && i + 1 < n && source[i + 1] == '-')
            {
                i += 2;
                // Only a long bracket right after the dashes makes a long comment: "--[==[" gives
                // level 2, while "--[=" gives -1 and the comment ends with its line.
                if (LongBracket(source, i) is int commentLevel and >= 0)
                    i = SkipLong(source, i, commentLevel, ref line, null);
                else
                    while (i < n && source[i] != '\n') i++;
                continue;
            }
            // Kept here because a string can span lines and move the counter before its token is
            // added.
            int start = line;
            if (char.IsLetter(c) || c == '_')
            {
                int s = i;
                while (i < n && (char.IsLetterOrDigit(source[i]) || source[i] == '_')) i++;
                tokens.Add(new(LuaTokenKind.Name, source[s..i], start));
            }
            else if (char.IsDigit(c) || (c == '.' && i + 1 < n && char.IsDigit(source[i + 1])))
            {
                int s = i;
                // A sign belongs to the number only after an exponent letter, so "1e-5" is one
                // token and "1-5" is three.
                while (i < n && (char.IsLetterOrDigit(source[i]) || source[i] == '.'
                                 || ((source[i] is '+' or '-') && source[i - 1] is 'e' or 'E' or 'p' or 'P'))) i++;
                tokens.Add(new(LuaTokenKind.Number, source[s..i], start));
            }
            else if (c is '"' or '\'')
            {
                var text = new StringBuilder();
                i++;
                while (i < n && source[i] != c)
                {
                    if (source[i] == '\\' && i + 1 < n)
                    {
                        char e = source[++i];
                        // An escaped quote or backslash stands for itself, and taking it here
                        // keeps an escaped quote from ending the string.
                        text.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '\n' => '\n', _ => e });
                        if (e == '\n') line++;
                    }
                    else
                        text.Append(source[i]);
                    i++;
                }
                i++;
                tokens.Add(new(LuaTokenKind.String, text.ToString(), start));
            }
            else if (c == '[' && LongBracket(source, i) is int stringLevel and >= 0)
            {
                var text = new StringBuilder();
                i = SkipLong(source, i, stringLevel, ref line, text);
                tokens.Add(new(LuaTokenKind.String, text.ToString(), start));
            }
            else
            {
                // A character that starts none of the listed symbols becomes a symbol of its own.
                string symbol = Symbols.FirstOrDefault(s => string.CompareOrdinal(source, i, s, 0, s.Length) == 0) ?? c.ToString();
                i += symbol.Length;
                tokens.Add(new(LuaTokenKind.Symbol, symbol, start));
            }
        }
        return tokens;
    }

    // "[[", "[=[", ... at i: the number of "="; -1 when there is no long bracket.
    private static int LongBracket(string s, int i)
    {
        if (i >= s.Length || s[i] != '[') return -1;
        int j = i + 1;
        while (j < s.Length && s[j] == '=') j++;
        return j < s.Length && s[j] == '[' ? j - i - 1 : -1;
    }

    private static int SkipLong(string s, int i, int level, ref int line, StringBuilder? text)
    {
        // Steps over the opening, two brackets and the equals signs: 4 characters for "[==[".
        i += level + 2;
        if (i < s.Length && s[i] == '\n') { line++; i++; } // a first newline is not part of the string
        string close = "]" + new string('=', level) + "]";
        while (i < s.Length && string.CompareOrdinal(s, i, close, 0, close.Length) != 0)
        {
            if (s[i] == '\n') line++;
            text?.Append(s[i]);
            i++;
        }
        return Math.Min(s.Length, i + close.Length);
    }
}
