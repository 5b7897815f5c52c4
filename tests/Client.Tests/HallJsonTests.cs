using Qmx.Scripting;

namespace Qmx.Client.Tests;

/// <summary>
/// The demo hall's JSON reader (luabase's common.json), run by the real script host: whatever the
/// server sends, decode answers a value or nil and a reason, and never raises into the script.
/// </summary>
public sealed class HallJsonTests : IDisposable
{
    private readonly LuaHost _host = new();

    public HallJsonTests()
    {
        string reader = Path.Combine(BootFixture.DemoContentFolder, "luabase", "common", "json.lua");
        _host.SetGlobal("reader", reader);
        _host.DoString("json = dofile(reader)");
    }

    public void Dispose() => _host.Dispose();

    // What decode answered: "raised: ...", "refused: <type of the reason>" or "decoded".
    private string Decode(string text)
    {
        _host.SetGlobal("text", text);
        return _host.Evaluate<string>("""
            local ok, value, err = pcall(json.decode, text)
            if not ok then return "raised: " .. tostring(value) end
            if value == nil then return "refused: " .. type(err) end
            return "decoded"
            """)!;
    }

    [Theory]
    [InlineData("[1,2,{\"a\":\"b\"}]")]
    [InlineData("{\"name\":\"\\u725b\\u725b\",\"gold\":-12.5e2}")]
    [InlineData("\"\\ud83c\\udc04\"")]
    public void Messages_decode(string text) => Assert.Equal("decoded", Decode(text));

    [Theory]
    [InlineData("\"\\u-001\"")]     // a sign where the four hex digits go
    [InlineData("\"\\u 12f\"")]     // a space there
    [InlineData("[\"\\ud800\\u-dc0\"]")]
    [InlineData("1e")]              // an exponent without digits
    [InlineData("[1.5e+]")]
    [InlineData("{\"n\":-0e-}")]
    public void Broken_escapes_and_numbers_are_refused_with_a_reason(string text) =>
        Assert.Equal("refused: string", Decode(text));

    [Theory]
    [InlineData("[", 300_000)]
    [InlineData("{\"a\":", 300_000)]
    [InlineData("[{\"b\":", 200_000)]
    public void Nesting_deeper_than_any_message_is_refused_with_a_reason(string opening, int times) =>
        Assert.Equal("refused: string", Decode(string.Concat(Enumerable.Repeat(opening, times))));

    [Fact]
    public void Nesting_as_deep_as_messages_go_decodes() =>
        Assert.Equal("decoded", Decode(new string('[', 100) + new string(']', 100)));
}
