using System.Text;

namespace Qmx.Scripting;

// The globals and libraries of Lua 5.1 and 5.2 that older content calls (Lua/compat51.lua).
public sealed partial class LuaHost
{
    private bool _lua51Compatibility;

    /// <summary>Whether <see cref="OpenLua51Compatibility"/> has run in this state.</summary>
    public bool HasLua51Compatibility => _lua51Compatibility;

    /// <summary>
    /// Adds unpack, loadstring, table.getn, table.maxn, math.pow, math.mod, string.gfind and the bit
    /// and bit32 libraries to this state (once; before the scripts run, so they find them at load).
    /// </summary>
    public void OpenLua51Compatibility()
    {
        if (_lua51Compatibility)
            return;
        DoString(Encoding.UTF8.GetString(ReadLuaResource("compat51.lua")), "=compat51");
        _lua51Compatibility = true;
    }
}
