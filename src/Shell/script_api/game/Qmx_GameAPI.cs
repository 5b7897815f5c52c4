using Qmx.Engine;
using Qmx.Engine.Audio;
using Qmx.Scripting;

namespace Qmx.Shell.ScriptApi.Game;

/// <summary>
/// The game API the hall's scripts call: sound, preferences, device facts, calls to the app's own
/// side, small file and network helpers, input checks and waits. A static class whose state (the
/// table roots, the audio channels, the switches) each world keeps for itself; everything runs on the
/// main thread. The file is split by concern into partial files; the table objects, cards and tweens
/// live in partial files of their own.
/// </summary>
[ScriptFacing]
public static partial class Qmx_GameAPI
{
    /// <summary>What the game API keeps in one world; a fresh world starts with these values.</summary>
    private sealed class WorldState
    {
        public Transform? t3d;
        public Transform? My_cards;
        public int num;
        public int PlatformType = 2;
        public AudioSource? audioSource;
        public AudioSource? soundSource;
        public bool gPauseAllSound;
        public bool warnedNoAudioHost;
        public bool Qmx_IsShowPrint;
    }

    private static readonly WorldService<WorldState> s_state = new();

    private static WorldState State => s_state.GetOrAdd(World.Current, static () => new WorldState());

    /// <summary>
    /// The verbose switch: while it is on, the load-by-key front door and the bundle manager write
    /// detail lines. Scripts read and write it directly. Survives scene reloads.
    /// </summary>
    public static bool Qmx_IsShowPrint
    {
        get => State.Qmx_IsShowPrint;
        set => State.Qmx_IsShowPrint = value;
    }

    public static void Qmx_Init()
    {
    }

    public static void Qmx_DebugPrint(string param) => Log.Info(param ?? "");

    public static void Qmx_SetShowPrint(bool status) => Qmx_IsShowPrint = status;

    /// <summary>The running world; the game API is only called while one runs.</summary>
    private static World CurrentWorld =>
        World.Current ?? throw new InvalidOperationException("Qmx_GameAPI: there is no running world");
}
