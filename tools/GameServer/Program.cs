namespace Qmx.GameServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("qmx-gameserver: not built yet.");
        return 1;
    }
}
