namespace Qmx.Engine.Web;

/// <summary>What a request header may look like: a token for a name, no line breaks in a value.</summary>
public static class HeaderRules
{
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
            if (c <= ' ' || c >= 0x7f || "()<>@,;:\\\"/[]?={}".Contains(c))
                return false;
        return true;
    }

    public static bool IsValidValue(string? value) =>
        value is not null && value.IndexOfAny(['\r', '\n', '\0']) < 0;

    public static void Validate(string name, string value)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not a valid header name", nameof(name));
        if (!IsValidValue(value))
            throw new ArgumentException($"the value of header '{name}' holds a line break", nameof(value));
    }
}
