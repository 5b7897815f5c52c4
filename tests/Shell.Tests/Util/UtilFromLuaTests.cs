using Qmx.Scripting;
using Qmx.Shell.Util;

namespace Qmx.Shell.Tests.Util;

/// <summary>The helpers as the hall's scripts reach them, through the generated bindings.</summary>
public sealed class UtilFromLuaTests : IDisposable
{
    private readonly LuaHost _lua;

    public UtilFromLuaTests()
    {
        // Loads the shell assembly so the host finds its bindings.
        _ = typeof(Tools).Assembly;
        _lua = new LuaHost(new LuaHostOptions { InstallAsCallbackTarget = false });
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Scripts_call_the_checks_and_bit_helpers()
    {
        Assert.True(_lua.Evaluate<bool>("return Tools.IsIDcard('11010519491231002x')"));
        Assert.False(_lua.Evaluate<bool>("return Tools.IsIDcard('110105491231002')"));
        Assert.True(_lua.Evaluate<bool>("return Tools.IsHandset('13800138000')"));
        Assert.Equal(-1, _lua.Evaluate<int>("return OpratorCs.HexInt32('FFFFFFFF')"));
        Assert.Equal(7, _lua.Evaluate<int>("return OpratorCs.BitOr32(5, 2)"));
        Assert.True(_lua.Evaluate<bool>("return OpratorCs.HasRule(7, 5)"));
        Assert.False(_lua.Evaluate<bool>("return OpratorCs.HasRule(5, 7)"));
    }

    [Fact]
    public void A_text_that_is_not_hexadecimal_raises_a_script_error()
    {
        var message = _lua.Evaluate<string>(
            "local ok, e = pcall(OpratorCs.HexInt32, 'xyz') assert(not ok, 'no error') return tostring(e)");
        Assert.Contains("HexInt32", message);
        Assert.Contains("xyz", message);

        // Unprotected, the error aborts the chunk and reaches the caller with the script's traceback.
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("local n = OpratorCs.HexInt32('0xZZ')", "hall"));
        Assert.Contains("0xZZ", error.Message);
    }
}
