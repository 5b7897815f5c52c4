/*
 * Checks that ScriptTable.Pairs lists a Lua table's whole content, array part and keyed part
 * alike, and yields nothing for an empty table.
 */
namespace Qmx.Scripting.Tests.Host;

public sealed class TablePairsTests : IDisposable
{
    private readonly LuaHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_key_and_value_comes_out_with_number_keys_left_numbers()
    {
        _host.DoString("t = { 'one', 'two', game = 'ddz', [10] = true, [2.5] = 'half' }");
        using var table = Assert.IsType<ScriptTable>(_host.GetGlobal("t"));

        // ToDictionary throws on a repeated key, so this also proves that each key comes out once.
        // Integer keys arrive as long and 2.5 as double, which is why the lookups below use 1L and
        // 10L.
        var pairs = table.Pairs().ToDictionary(p => p.Key!, p => p.Value);

        Assert.Equal(5, pairs.Count);
        Assert.Equal("one", pairs[1L]);
        Assert.Equal("two", pairs[2L]);
        Assert.Equal("ddz", pairs["game"]);
        Assert.Equal(true, pairs[10L]);
        Assert.Equal("half", pairs[2.5]);
        // Reading left the table usable.
        Assert.Equal("two", table[2]);
    }

    [Fact]
    public void An_empty_table_has_no_pairs()
    {
        _host.DoString("t = {}");
        using var table = Assert.IsType<ScriptTable>(_host.GetGlobal("t"));
        Assert.Empty(table.Pairs());
    }
}
