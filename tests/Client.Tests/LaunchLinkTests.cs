namespace Qmx.Client.Tests;

/// <summary>A qmx-hall:// link on the command line, as the desktop passes one when a link is opened with the client.</summary>
public class LaunchLinkTests
{
    private static (ClientOptions? Options, int Exit, string Error) Parse(params string[] args)
    {
        var error = new StringWriter();
        var options = CommandLine.Parse(args, new StringWriter(), error, out int exit);
        return (options, exit, error.ToString());
    }

    [Fact]
    public void A_link_is_carried_next_to_the_options()
    {
        var (options, exit, _) = Parse("--headless", "qmx-hall://open?channel=c7&room=123456");
        Assert.Equal(0, exit);
        Assert.Equal("qmx-hall://open?channel=c7&room=123456", options!.LaunchLink);
        Assert.Null(options.StartupCommand);
    }

    [Theory]
    [InlineData("https://hall.example/?room=1")]
    [InlineData("room=1")]
    public void Anything_but_a_qmx_hall_link_is_a_usage_error(string text)
    {
        var (options, exit, error) = Parse(text);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.StartsWith("qmx-hall: ", error);
        Assert.Contains("qmx-hall:// link", error);
    }
}
