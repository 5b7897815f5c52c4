using System.Net;

namespace Qmx.Engine.Web;

/// <summary>Names of HTTP statuses as logs show them.</summary>
public static class StatusNames
{
    /// <summary>The status's name ("NotFound" for 404), or its number when it has none.</summary>
    public static string Name(int statusCode) =>
        Enum.IsDefined(typeof(HttpStatusCode), statusCode) ? ((HttpStatusCode)statusCode).ToString() : statusCode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The usual reason phrase ("Not Found" for 404), or empty for an unknown status.</summary>
    public static string ReasonPhrase(int statusCode)
    {
        if (!Enum.IsDefined(typeof(HttpStatusCode), statusCode)) return "";
        string name = ((HttpStatusCode)statusCode).ToString();
        var words = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
                words.Append(' ');
            words.Append(name[i]);
        }
        return words.ToString();
    }
}
