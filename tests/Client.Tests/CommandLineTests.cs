/*
 * Checks the client's command-line parser on its own, without starting a client. A helper runs the
 * parser with string writers in place of the console and returns the options, the exit code and
 * both texts together. Null options mean that nothing is to be started, and the exit code tells
 * whether that was a mistake or a request for help. Refusals must be a single readable line, and
 * the tests for paths create real files and folders to be refused.
 */
namespace Qmx.Client.Tests;

public class CommandLineTests
{
    private static (ClientOptions? Options, int Exit, string Out, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, output, error, out int exit);
        return (options, exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The cases go beyond plain nonsense. NaN and Infinity are valid floating-point texts but no
    /// usable duration, and 1e300 is finite yet still refused. 99999999999 does not fit a 32-bit
    /// integer, 70000 is above the highest port, 65535, and 100x100 is under the smallest window of
    /// 320 by 240. One case leaves out the value altogether, and another never closes its IPv6
    /// bracket.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--server", "no-port")]
    [InlineData("--server", "host:70000")]
    [InlineData("--window", "big")]
    [InlineData("--log-level", "loud")]
    [InlineData("--package", "/no/such/folder")]
    [InlineData("--no-such-option")]
    [InlineData("--report-screen", " ")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "1e300")]
    [InlineData("--screenshot-frame", "abc")]
    [InlineData("--screenshot-frame", "0")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "99999999999x720")]
    [InlineData("--server", "bad host:80")]
    [InlineData("--server", ":80")]
    [InlineData("--server", "[::1:80")]
    [InlineData("@/")] // a response file that is a folder
    [InlineData("@/no/such/response-file")]
    public void Bad_options_give_one_clear_line_and_a_usage_exit_code(params string[] args)
    {
        var (options, exit, _, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, exit);
        // Dropping empty entries ignores the line break at the end, so the count is of lines with
        // text.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("qmx-hall: ", lines[0]);
        // Lines of a .NET stack trace begin this way, so this shows that no exception text reached
        // the user.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void Help_lists_the_options_and_starts_nothing()
    {
        var (options, exit, output, _) = Parse("--help");
        // Help also returns no options, but with exit code 0, so null options alone do not mean a
        // failure.
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Contains("--headless", output);
        Assert.Contains("--dev-content", output);
    }

    [Fact]
    public void Good_options_are_all_carried()
    {
        // A folder that is sure to exist, since a path to a file would be refused.
        var data = Path.GetTempPath();
        var (options, exit, _, _) = Parse("--headless", "--frames", "30", "--server", "127.0.0.1:1210", "--window", "1600x900",
            "--data", data, "--debug", "--log-level", "warning", "--startup-cmd", "table=5", "--report-screen", "lobby");
        Assert.Equal(0, exit);
        Assert.NotNull(options);
        Assert.True(options!.Headless);
        Assert.Equal(30, options.Frames);
        Assert.Equal("127.0.0.1:1210", options.Server);
        Assert.Equal((1600, 900), (options.Width!.Value, options.Height!.Value));
        Assert.True(options.DebugConsole);
        Assert.Equal("warning", options.LogLevel);
        Assert.Equal("table=5", options.StartupCommand);
        Assert.Equal("lobby", options.ReportScreen);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_in_one_line()
    {
        // This call also creates the file, so the path really is a file when the parser looks at
        // it.
        string file = Path.GetTempFileName();
        try
        {
            var (options, exit, _, error) = Parse("--data", file);
            Assert.Null(options);
            Assert.Equal(CommandLine.UsageError, exit);
            // The full line is compared here, including the closing hint; Trim only removes the
            // line break.
            Assert.Equal($"qmx-hall: --data: '{file}' is a file, not a folder (see --help)", error.Trim());
        }
        finally
        {
            File.Delete(file);
        }
    }

    // {file} is a file and {folder} a folder the test makes; {readonly} a folder nothing may be written into
    // (with an old record in it).
    [Theory]
    [InlineData("--serve-update: folder '{folder}/missing' does not exist", "--serve-update", "{folder}/missing")]
    [InlineData("--serve-update: '{file}' is a file, not a folder", "--serve-update", "{file}")]
    [InlineData("--serve-update needs a folder path", "--serve-update", "")]
    [InlineData("--serve-update: {folder} has no upgrade-guide.xml", "--serve-update", "{folder}")]
    [InlineData("--serve-update goes with the embedded demo server", "--serve-update", "", "--server", "127.0.0.1:7001")]
    [InlineData("--record: '{folder}' is a folder, not a file", "--record", "{folder}")]
    [InlineData("--record: '{file}' is a file, not a folder", "--record", "{file}/session.qrec")]
    [InlineData("--record: '{readonly}/session.qrec' cannot be written", "--record", "{readonly}/session.qrec")]
    [InlineData("--record: '{readonly}/old.qrec' cannot be written", "--record", "{readonly}/old.qrec")]
    [InlineData("--record and --replay cannot be used together", "--record", "", "--replay", "{file}")]
    [InlineData("--screenshot needs a window: it cannot be used with --headless", "--headless", "--screenshot", "{folder}/shot.png")]
    [InlineData("--window '10x10' is not WIDTHxHEIGHT (width 320 to 8192, height 240 to 8192)", "--window", "10x10")]
    [InlineData("--server 'host:0' is not HOST:PORT (a host name or address, IPv6 in brackets, and a port from 1 to 65535)", "--server", "host:0")]
    public void Paths_and_values_that_cannot_work_are_refused_in_one_line_naming_what_is_allowed(string message, params string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("qmx-cli-").FullName;
        string file = Path.Combine(folder, "plain.txt");
        File.WriteAllText(file, "");
        Directory.CreateDirectory(Path.Combine(folder, "locked"));
        File.WriteAllText(Path.Combine(folder, "locked", "old.qrec"), "");
        // Made after old.qrec is in place, because nothing can be written into the folder from
        // here on.
        var readOnly = new Support.ReadOnlyFolder(Path.Combine(folder, "locked"));
        // Used on the arguments and on the expected message alike, so both name the same real
        // paths, which are only known at run time.
        string Fill(string text) => text.Replace("{readonly}", readOnly.Path).Replace("{folder}", folder).Replace("{file}", file);
        try
        {
            // Some cases combine an empty path with a conflicting option, such as --serve-update
            // with --server. The expected message is the one about the conflict, so the parser has
            // to report that and not the empty path.
            var (options, exit, _, error) = Parse(args.Select(Fill).ToArray());
            Assert.Null(options);
            Assert.Equal(CommandLine.UsageError, exit);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // Only the start is compared, so an expected message may leave out what the parser
            // adds at the end of the line.
            Assert.StartsWith("qmx-hall: " + Fill(message), lines[0]);
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            // The lock has to go before the delete: removing old.qrec needs write access to the
            // folder that holds it.
            readOnly.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// An IPv6 address contains colons itself, so brackets mark where it ends, and they are not
    /// part of the host that comes back: [::1]:9000 gives ::1 and 9000.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:1210", "127.0.0.1", 1210)]
    [InlineData("hall.example:80", "hall.example", 80)]
    [InlineData("[::1]:9000", "::1", 9000)]
    public void Server_addresses_split_into_host_and_port(string text, string host, int port)
    {
        Assert.True(CommandLine.TrySplitAddress(text, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }
}
