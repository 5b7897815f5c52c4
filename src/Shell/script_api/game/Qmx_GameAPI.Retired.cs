namespace Qmx.Shell.ScriptApi.Game;

// Entry points older hall scripts still call; the work they named moved to the download manager
// and the hot upgrade, so they do nothing here.
public static partial class Qmx_GameAPI
{
    public static bool Qmx_CheckVer(int[] ver) => false;

    public static int Qmx_BeginDown(int step) => 0;

    public static void Qmx_WriteDown(byte[] datas)
    {
    }

    public static void Qmx_EndDown()
    {
    }

    public static void Qmx_DownloadFile(string url, int step, int pos)
    {
    }
}
