using Qmx.Engine;

namespace Qmx.Shell.Services;

/// <summary>
/// The network shield of the desktop: there is no protection service to start here, so a start
/// answers with the code the settings give (<see cref="StartCode"/>, 0 by default: started), the
/// same way every time. The key is a secret and is never logged.
/// </summary>
public static class NetworkShield
{
    public const string LogTag = "Shield:";

    /// <summary>The code a start answers with: the client's "shieldStartCode" setting.</summary>
    public static int StartCode { get; set; }

    /// <summary>The answer when no key is given (the phone's shield refuses to start without one).</summary>
    public const int NoKeyCode = -1;

    /// <summary>Whether a start has succeeded in this run.</summary>
    public static bool Started { get; private set; }

    public static int Start(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning($"{LogTag} start refused: no key");
            return NoKeyCode;
        }
        Started = StartCode == 0;
        Log.Info($"{LogTag} start code={StartCode}");
        return StartCode;
    }

    /// <summary>Back to the state at process start (tests).</summary>
    public static void Reset()
    {
        StartCode = 0;
        Started = false;
    }
}
