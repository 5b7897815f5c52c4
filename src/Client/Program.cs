namespace Qmx.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("qmx-hall: the client is not assembled yet.");
        return 1;
    }
}
