using Qmx.Engine;

namespace Qmx.Shell.Boot;

/// <summary>
/// The values read from "config.xml" during boot, each world's own. Recorded for the scripts and
/// tools; the active load mode is always "AssetBundle" whatever <see cref="loadmode"/> says.
/// </summary>
public static class GameConfig
{
    private sealed class Values
    {
        public string loadmode = "File";
        public bool hall_enable;
        public bool game_enable;
        public string install_hall_verion = "";
    }

    private static Values Current => WorldServices.Current.GetOrAdd<Values>();

    public static string loadmode { get => Current.loadmode; set => Current.loadmode = value; }

    public static bool hall_enable { get => Current.hall_enable; set => Current.hall_enable = value; }

    public static bool game_enable { get => Current.game_enable; set => Current.game_enable = value; }

    public static string install_hall_verion { get => Current.install_hall_verion; set => Current.install_hall_verion = value; }
}
