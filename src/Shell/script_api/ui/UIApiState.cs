using Qmx.Engine;
using Qmx.Engine.Assets;
using Qmx.Engine.UI;
using Qmx.Shell.Components;
using Qmx.Shell.Net;

namespace Qmx.Shell.ScriptApi.UI;

/// <summary>
/// What the UI API knows in one world: the root canvas, the sprite lists, the screen cache, the option
/// switches and everything the legacy text repair learns and caches. <see cref="Qmx_UIAPI"/> keeps its
/// static members under their old names and finds this state through the current world, so a fresh
/// world starts with the values below and two worlds never share them.
/// </summary>
internal sealed class UIApiState
{
    // The root canvas and what hangs from it.
    public Transform? gCanvas;
    public NetImage? netImage;
    public bool m_iosFixBootLogged;

    // The shared sprite lists.
    public ImageList? imgList;
    public ImageList? emsList;
    public ImageList? headList;
    public ImageList? rubPokerList;
    public ImageList? PokerList;

    /// <summary>Screen name → its cached instance.</summary>
    public readonly Dictionary<string, ResObject> CacheGameObj = new(StringComparer.Ordinal);

    // The options switchboard.
    public string m_strNotifierLuaFunc = "";
    public bool m_enableIOSTextFix = true;
    public bool m_forceIOSTextFix;
    public bool m_enableIOSTextFixLog;
    public bool m_enableIOSTextFitAdjust = true;
    public bool m_forceIOSTextFitAdjust;
    public bool m_enableIOSTextDiag;
    public string m_iosTextDiagFocusPath = "";
    public bool m_iosTextFocusAllPath;
    public int m_iosTextDiagLogCount;
    public bool m_iosTextFixChecked;

    // The repair's gate and caches.
    public bool m_iosTextFixAllowedBySettings;
    public bool m_shouldFixIOSLegacyText;
    public int m_cachedIOSMajorVersion = -1;
    public int m_cachedIOSMinorVersion = -1;
    public int m_cachedIOSPatchVersion = -1;
    public readonly Dictionary<int, int> m_iosTextStateHashMap = [];
    public readonly Dictionary<int, float> m_iosDeferredRootScheduleMap = [];
    public readonly Dictionary<int, IOSBestFitOriginalState> m_iosBestFitStateMap = [];

    // The repair's fonts.
    public Font? m_iosPreferredFont;
    public Font? m_iosBundledFallbackFont;
    public bool m_iosFontBundleLoadRequested;
    public bool m_iosFontBundleLoadTried;

    // The repair's log counters.
    public int m_iosTextFixLogCount;
    public int m_iosTextTraceLogCount;
    public readonly Dictionary<string, float> m_iosTraceDedupeTimeMap = [];

    // The repair's watcher.
    public bool m_iosGlobalWatcherStarted;
    public int m_iosGlobalWatcherTick;
    public int m_iosGlobalWatcherCursor;
    public Component? watcherHost;

    // Where the UI API runs its routines.
    public Component? routineHost;
    public Component? routineFallback;

    private static readonly WorldService<UIApiState> s_state = new();

    /// <summary>The state of the current world (or of this flow of work when no world is current), made on first use.</summary>
    public static UIApiState Current => s_state.GetOrAdd(World.Current, static () => new UIApiState());
}
