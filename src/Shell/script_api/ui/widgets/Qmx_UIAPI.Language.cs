using Qmx.Engine;
using Qmx.Shell.Locale;

namespace Qmx.Shell.ScriptApi.UI;

public static partial class Qmx_UIAPI
{
    /// <summary>Localizes a node by key: through its language text component, else (once the scripts run) through "LocalizeText".</summary>
    public static void Qmx_SetLanguageText(Transform? t, string key, string[]? ps) => NodeLocalization.SetLanguageText(t, key, ps);
}
