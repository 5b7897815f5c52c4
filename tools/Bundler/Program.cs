namespace Qmx.Bundler;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("qmx-bundler: not built yet.");
        return 1;
    }
}
