/*
 * Checks that LogRedaction.Url masks the values in an address while leaving its shape readable,
 * and that null becomes an empty string.
 */
namespace Qmx.Engine.Tests.Logging;

public sealed class LogRedactionTests
{
    /// <summary>
    /// The first "=" ends a name, so "sig=a=b" becomes "sig=***". A piece without "=" is masked
    /// whole, an empty piece stays empty, and a user name stays while its password goes.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example/p?token=abc&uid=42", "https://pay.example/p?token=***&uid=***")]
    [InlineData("https://pay.example/p", "https://pay.example/p")]
    [InlineData("https://pay.example/p?", "https://pay.example/p?")]
    [InlineData("https://h/cb#access_token=zz&state=1", "https://h/cb#access_token=***&state=***")]
    [InlineData("https://h/cb?code=1#frag", "https://h/cb?code=***#***")]
    [InlineData("https://h/x#a?b=c", "https://h/x#a?b=***")]
    [InlineData("http://bob:hunter2@h:8080/f?x=", "http://bob:***@h:8080/f?x=***")]
    [InlineData("http://bob@h/f", "http://bob@h/f")]
    [InlineData("https://h/p?sig=a=b&&k", "https://h/p?sig=***&&***")]
    [InlineData("not a url ?q=1", "not a url ?q=***")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Addresses_keep_their_shape_without_their_values(string? url, string expected) =>
        Assert.Equal(expected, LogRedaction.Url(url));
}
