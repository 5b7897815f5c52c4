using Qmx.Engine;
using Qmx.Shell.Locale;

namespace Qmx.Shell.ScriptApi.UI;

public static partial class Qmx_UIAPI
{
    /// <summary>
    /// Localizes a node by key: through its <see cref="LanguageText"/> when it has one, else, once
    /// the scripts run, through the script callback "LocalizeText". Before that a node without the
    /// component is left as it is.
    /// </summary>
    public static void Qmx_SetLanguageText(Transform? t, string key, string[]? ps) => NodeLocalization.SetLanguageText(t, key, ps);
}
