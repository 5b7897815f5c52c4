/*
 * Sends texts and byte arrays between C# and Lua through globals, results, TestApi calls and
 * callbacks, and checks that nothing is cut or re-encoded on the way. TestApi keeps static values,
 * so the class shares a collection with its other users.
 */
using Qmx.Engine;
using Qmx.Scripting.Tests.Fixtures;

namespace Qmx.Scripting.Tests.Host;

/// <summary>Texts cross as UTF-8; byte buffers cross as binary-safe Lua strings.</summary>
[Collection(TestApiCollection.Name)]
public sealed class TextAndBytesTests : IDisposable
{
    // Callbacks find their script state through the world the code runs in.
    private readonly World _world = World.CreateHeadless();
    /// <summary>
    /// Field initializers run in order, so the world exists when the host is made and the host
    /// becomes its callback target. Swapping the two fields would leave ScriptCallbacks.Call
    /// without a target. Dispose goes the other way round.
    /// </summary>
    private readonly LuaHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _world.Dispose();
    }

    [Theory]
    [InlineData("欢迎来到游戏大厅")]
    [InlineData("牌局 3 人 · 庄家")]
    [InlineData("emoji 🀄 mahjong")]
    public void Chinese_text_crosses_both_ways(string text)
    {
        _host.SetGlobal("given", text);
        // Lua's # counts UTF-8 bytes, while TestApi.Length gives the C# length in UTF-16 units.
        // The mahjong tile takes 4 bytes but 2 units, so that text is 18 long in Lua and 16 in C#.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(text), _host.Evaluate<int>("return #given"));
        Assert.Equal(text, _host.Evaluate<string>("return given"));
        Assert.Equal(text, _host.Evaluate<string>("return TestApi.Echo(given)"));
        Assert.Equal(text.Length, _host.Evaluate<int>("return TestApi.Length(given)"));
    }

    [Fact]
    public void Chinese_text_written_in_a_script_reaches_csharp_intact()
    {
        _host.DoString("TestApi.Label = '庄家赢了'; function Tip() return '加载中…' end");
        Assert.Equal("庄家赢了", TestApi.Label);
        Assert.Equal("加载中…", _host.Invoke("Tip"));
    }

    [Fact]
    public void Chinese_text_in_callback_arguments_arrives_as_utf8()
    {
        _host.DoString("function OnNotice(s) notice = s; bytes = #s end");
        ScriptCallbacks.Call("OnNotice", "连接成功");
        Assert.Equal("连接成功", _host.GetGlobal<string>("notice"));
        // Four characters of three UTF-8 bytes each make 12.
        Assert.Equal(12, _host.GetGlobal<int>("bytes"));
    }

    [Fact]
    public void Byte_buffers_with_zero_bytes_reach_lua_whole()
    {
        byte[] packet = [0, 1, 0, 2, 255, 0];
        _host.DoString("""
            function OnPacket(cmd, buf)
              got_cmd = cmd
              got_len = #buf
              local parts = {}
              for i = 1, #buf do parts[i] = string.byte(buf, i) end
              got_bytes = table.concat(parts, ",")
            end
            """);
        // The packet starts with a zero byte, so code that treated it as a zero-terminated string
        // would deliver nothing.
        ScriptCallbacks.Call("OnPacket", 1001u, packet);
        Assert.Equal(1001, _host.GetGlobal<int>("got_cmd"));
        Assert.Equal(6, _host.GetGlobal<int>("got_len"));
        Assert.Equal("0,1,0,2,255,0", _host.GetGlobal<string>("got_bytes"));
    }

    [Fact]
    public void Byte_buffers_come_back_from_lua_as_byte_arrays()
    {
        // The doubled backslashes leave the decimal escapes for Lua to read, giving the six bytes
        // 0, 1, 0, 3, 0, 5.
        Assert.Equal(1 + 3 + 5, _host.Evaluate<int>("return TestApi.SumBytes('\\0\\1\\0\\3\\0\\5')"));
        Assert.Equal(new byte[] { 0, 1, 0, 3, 0, 5 }, (byte[])TestApi.LastValue!);
        Assert.Equal(new byte[] { 0, 0xFF, 0, 0x80 }, _host.Evaluate<byte[]>("return '\\0\\255\\0\\128'"));
    }

    [Fact]
    public void Byte_buffers_returned_by_csharp_keep_their_zeros()
    {
        Assert.Equal("6:0,1,0,3,0,5", _host.Evaluate<string>("""
            local b = TestApi.Bytes(6)
            local parts = {}
            for i = 1, #b do parts[i] = string.byte(b, i) end
            return #b .. ':' .. table.concat(parts, ',')
            """));
        // An empty array must arrive as an empty string; with nil, the # operator would raise an
        // error.
        Assert.Equal(0, _host.Evaluate<int>("return #TestApi.Bytes(0)"));
    }

    [Fact]
    public void Binary_that_is_not_utf8_survives_a_round_trip_as_bytes()
    {
        byte[] raw = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _host.SetGlobal("raw", raw);
        Assert.Equal(raw, _host.GetGlobal<byte[]>("raw"));
        // The expression gives #raw, 256, only if the sum seen by C# matches; otherwise it gives
        // false.
        Assert.Equal(256, _host.Evaluate<int>("return TestApi.SumBytes(raw) == " + raw.Sum(b => b) + " and #raw"));
    }
}
