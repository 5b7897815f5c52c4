using System.Net;
using Qmx.Engine;
using Qmx.Shell.Game;
using Qmx.Shell.ScriptApi.Game;

namespace Qmx.Shell.Tests.GameApi;

public sealed class HostAddressTests : IDisposable
{
    // A world of the test's own, so the log lines it hears are its own.
    private readonly World _world = World.CreateHeadless();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("10.1.2.3", "10.1.2.3")]
    [InlineData("::1", "::1")]
    [InlineData("0:0:0:0:0:0:0:1", "::1")]                 // canonical form
    [InlineData("2001:DB8:0:0:0:0:0:1", "2001:db8::1")]
    public void Empty_text_and_address_literals_need_no_lookup(string? host, string expected)
    {
        Assert.Equal(expected, HostAddressLookup.Lookup(host, name => throw new InvalidOperationException("no lookup expected for " + name)));
        Assert.Equal(expected, Qmx_GameAPI.Qmx_DoGetHostAddresses(host!));
    }

    [Fact]
    public void The_system_resolver_answers_localhost_with_ipv4()
    {
        Assert.Equal("127.0.0.1", Qmx_GameAPI.Qmx_DoGetHostAddresses("localhost"));
    }

    [Fact]
    public void A_name_that_does_not_resolve_comes_back_unchanged_with_a_warning()
    {
        using var log = new LogLines();
        // ".invalid" never resolves; without any resolver the lookup fails just the same.
        Assert.Equal("no-such-host.invalid", Qmx_GameAPI.Qmx_DoGetHostAddresses("no-such-host.invalid"));
        // Lines logged outside any world (a test beside this one) reach every listener: only the lookup's count here.
        Assert.Single(log.At(LogLevel.Warning), w => w.StartsWith("Qmx_DoGetHostAddresses failed: host=no-such-host.invalid, err=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "2001:db8::7", "192.0.2.7", "192.0.2.8" }, "192.0.2.7")] // IPv4 wins over an earlier IPv6
    [InlineData(new[] { "2001:db8::7", "2001:db8::8" }, "2001:db8::7")]          // none: the first of any family
    [InlineData(new string[0], "game.example")]                                   // empty answer: the name itself
    public void The_answer_prefers_the_first_ipv4_address(string[] answer, string expected)
    {
        Assert.Equal(expected, HostAddressLookup.Lookup("game.example", _ => answer.Select(IPAddress.Parse).ToArray()));
    }
}
