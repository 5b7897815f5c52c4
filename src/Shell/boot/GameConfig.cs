namespace Qmx.Shell.Boot;

/// <summary>
/// The values read from "config.xml" during boot. Recorded for the scripts and tools;
/// the active load mode is always "AssetBundle" whatever <see cref="loadmode"/> says.
/// </summary>
public static class GameConfig
{
    public static string loadmode = "File";
    public static bool hall_enable;
    public static bool game_enable;
    public static string install_hall_verion = "";

    /// <summary>Back to the values of process start (a scene reload boots again from them).</summary>
    public static void Reset()
    {
        loadmode = "File";
        hall_enable = false;
        game_enable = false;
        install_hall_verion = "";
    }
}
