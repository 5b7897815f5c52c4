namespace Qmx.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        // A Windows console writes in the machine's code page unless told otherwise: Chinese log text became "????".
        if (OperatingSystem.IsWindows())
            Console.OutputEncoding = System.Text.Encoding.UTF8;
        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null)
            return exitCode; // --help, or a usage error already reported
        try
        {
            return new ClientApp(options, Console.Error).Run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"qmx-hall: {e.Message}");
            return 1;
        }
    }
}
