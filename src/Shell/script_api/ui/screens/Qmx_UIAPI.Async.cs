namespace Qmx.Shell.ScriptApi.UI;

// Asynchronous screen creation; the scripts hear "complete" or "exception" through the notifier function.
public static partial class Qmx_UIAPI
{
    public static int Qmx_CreateUIAsyn(string res, object? param) => Qmx_CreateUIAsyn(res, true, param);

    /// <summary>
    /// Starts creating the screen of <paramref name="res"/> and returns 0 at once. A screen that is live in
    /// the cache completes within the call; otherwise the completion or failure notice comes in a later frame.
    /// The size delta is always zeroed, whatever <paramref name="zero_size"/> says.
    /// </summary>
    public static int Qmx_CreateUIAsyn(string res, bool zero_size, object? param) => UI.AsyncLoader.Start(res, param);
}
