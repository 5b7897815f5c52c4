using Qmx.Shell.Game;
using Qmx.Shell.Util;

namespace Qmx.Shell.ScriptApi.Game;

public static partial class Qmx_GameAPI
{
    public static bool Qmx_IsHandset(string str_handset) => Tools.IsHandset(str_handset);

    public static bool Qmx_IsIDcard(string str_handset) => Tools.IsIDcard(str_handset);

    public static bool Qmx_IsNumberAndLetter(string str_password) => Tools.Qmx_IsNumberAndLetter(str_password);

    public static bool IsNumberAndLetter(string str_password) => Tools.Qmx_IsNumberAndLetter(str_password);

    /// <summary>
    /// The <paramref name="n"/>-th decimal digit of <paramref name="num"/> from the right (1 is the
    /// units digit), negated for a negative number; 0 for n below 1 or above 10.
    /// </summary>
    public static int Qmx_ToNumber(int num, int n) => DecimalDigit.Of(num, n);
}
