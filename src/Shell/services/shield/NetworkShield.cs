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

    private sealed class ShieldState
    {
        public int StartCode;
        public bool Started;
    }

    private static ShieldState State => WorldServices.Current.GetOrAdd<ShieldState>();

    /// <summary>The code a start answers with: the client's "shieldStartCode" setting (per world, from its configuration).</summary>
    public static int StartCode
    {
        get => WorldServices.Current.Get<ShieldState>()?.StartCode ?? 0;
        set => State.StartCode = value;
    }

    /// <summary>Sets the code a start answers with in <paramref name="world"/>.</summary>
    public static void Configure(World world, int startCode) => world.Services.GetOrAdd<ShieldState>().StartCode = startCode;

    /// <summary>The answer when no key is given (the phone's shield refuses to start without one).</summary>
    public const int NoKeyCode = -1;

    /// <summary>Whether a start has succeeded in this world.</summary>
    public static bool Started
    {
        get => State.Started;
        private set => State.Started = value;
    }

    public static int Start(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning($"{LogTag} start refused: no key");
            return NoKeyCode;
        }
        int code = StartCode;
        Started = code == 0;
        Log.Info($"{LogTag} start code={code}");
        return code;
    }
}
