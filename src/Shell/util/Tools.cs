using System.Globalization;
using System.Text.RegularExpressions;
using Qmx.Scripting;

namespace Qmx.Shell.Util;

/// <summary>
/// Shape checks of what players type: phone numbers, identity card numbers, postal codes and
/// passwords. Every check answers false for malformed input (null included) and never throws.
/// </summary>
/// <remarks>
/// The expressions are the ones the hall's scripts were written against. Two things keep them
/// honest on .NET: digits are ASCII only (<see cref="RegexOptions.ECMAScript"/>, so no other
/// script's digits slip through), and a match must cover the whole text (a "$" alone would also
/// accept a trailing line break).
/// </remarks>
[ScriptFacing]
public static partial class Tools
{
    private const RegexOptions Ascii = RegexOptions.ECMAScript;

    [GeneratedRegex(@"^(\d{3,4}-)?\d{6,8}$", Ascii)]
    private static partial Regex TelephonePattern();

    [GeneratedRegex(@"^(0|86|17951)?(13[0-9]|15[012356789]|17[013678]|18[0-9]|14[57])[0-9]{8}$", Ascii)]
    private static partial Regex HandsetPattern();

    [GeneratedRegex(@"^\d{17}(\d|X|x)$", Ascii)]
    private static partial Regex Cid18Pattern();

    [GeneratedRegex(@"^\d{15}$", Ascii)]
    private static partial Regex Cid15Pattern();

    [GeneratedRegex(@"^[0-9]*$", Ascii)]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"^\d{6}$", Ascii)]
    private static partial Regex PostalCodePattern();

    [GeneratedRegex(@"^(?=.*[0-9])(?=.*[a-zA-Z])(.{8,20})$", Ascii)]
    private static partial Regex PasswordPattern();

    /// <summary>Two-digit years read with a fixed cut-off, whatever the user's locale says.</summary>
    private static readonly CultureInfo DateCulture = MakeDateCulture();

    /// <summary>An optional 3- or 4-digit area code with a hyphen, then 6 to 8 digits.</summary>
    public static bool IsTelephone(string? str_telephone) => Whole(TelephonePattern(), str_telephone);

    /// <summary>A mainland mobile number, with an optional 0, 86 or 17951 prefix.</summary>
    public static bool IsHandset(string? str_handset) => Whole(HandsetPattern(), str_handset);

    /// <summary>An 18-character identity number (the 15-digit form is not accepted here).</summary>
    public static bool IsIDcard(string? Id) => Id is { Length: 18 } && CheckCidInfo18(Id);

    /// <summary>Digits only; the empty text passes.</summary>
    public static bool IsNumber(string? str_number) => Whole(NumberPattern(), str_number);

    /// <summary>Exactly six digits.</summary>
    public static bool boolIsPostalcode(string? str_postalcode) => Whole(PostalCodePattern(), str_postalcode);

    /// <summary>8 to 20 characters other than line feeds, with at least one digit and one ASCII letter.</summary>
    public static bool Qmx_IsNumberAndLetter(string? str_password) => Whole(PasswordPattern(), str_password);

    /// <summary>
    /// An 18-character identity number: 17 digits and a digit or X check character, a known
    /// region, a real birth date and a correct ISO 7064 MOD 11-2 check.
    /// </summary>
    public static bool CheckCidInfo18(string? cid)
    {
        if (!Whole(Cid18Pattern(), cid))
            return false;

        // The check character X counts as the hexadecimal digit a = 10.
        var text = cid!.ToLowerInvariant().Replace('x', 'a');
        if (!IdentityRegions.IsKnown(int.Parse(text.AsSpan(0, 2), CultureInfo.InvariantCulture)))
            return false;

        var birth = $"{text.Substring(6, 4)}-{text.Substring(10, 2)}-{text.Substring(12, 2)}";
        if (!DateTime.TryParseExact(birth, "yyyy-MM-dd", DateCulture, DateTimeStyles.None, out _))
            return false;

        var sum = 0;
        for (var position = 0; position < 18; position++)
        {
            var weight = (1 << (17 - position)) % 11;
            sum += weight * HexValue(text[position]);
        }
        return sum % 11 == 1;
    }

    /// <summary>A 15-digit identity number: a known region and a real birth date with a two-digit year; no check digit.</summary>
    public static bool CheckCidInfo15(string? cid)
    {
        if (!Whole(Cid15Pattern(), cid))
            return false;
        if (!IdentityRegions.IsKnown(int.Parse(cid.AsSpan(0, 2), CultureInfo.InvariantCulture)))
            return false;

        var birth = $"{cid!.Substring(6, 2)}-{cid.Substring(8, 2)}-{cid.Substring(10, 2)}";
        return DateTime.TryParseExact(birth, "yy-MM-dd", DateCulture, DateTimeStyles.None, out _);
    }

    private static bool Whole(Regex pattern, string? text)
    {
        if (text is null)
            return false;
        var match = pattern.Match(text);
        return match.Success && match.Index == 0 && match.Length == text.Length;
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : c - 'a' + 10;

    private static CultureInfo MakeDateCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.Calendar.TwoDigitYearMax = 2049;
        return CultureInfo.ReadOnly(culture);
    }
}
