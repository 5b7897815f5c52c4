namespace Qmx.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null)
            return exitCode; // --help, or a usage error already reported
        Console.Error.WriteLine("qmx-hall: the client is not assembled yet.");
        return 1;
    }
}
