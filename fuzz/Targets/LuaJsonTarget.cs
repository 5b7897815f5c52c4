using KeraLua;

namespace Qmx.Fuzz;

/// <summary>
/// The JSON reader the hall's scripts read the server's messages with (luabase's common.json), run
/// by Lua 5.4. Its promise: decode answers a value, or nil and a reason, and never raises; a value
/// it answers encodes again (numbers it cannot write excepted) into text it decodes again.
/// The interpreter is native code afl-fuzz cannot see into, so the lines the reader runs are
/// reported to afl-fuzz as its coverage, from a line hook.
/// </summary>
internal sealed unsafe class LuaJsonTarget : IFuzzTarget
{
    private const string Check = """
        local json, text = ...
        local ok, value, err = pcall(json.decode, text)
        if not ok then return "decode raised: " .. tostring(value) end
        if value == nil then
          if type(err) ~= "string" then return "decode gave nil without a reason: " .. tostring(err) end
          return nil
        end
        local wrote, encoded = pcall(json.encode, value)
        if not wrote then
          if tostring(encoded):find("cannot encode", 1, true) then return nil end
          return "a decoded value did not encode: " .. tostring(encoded)
        end
        local again, back, why = pcall(json.decode, encoded)
        if not again or back == nil then return "decode refused what encode wrote: " .. encoded .. ": " .. tostring(back or why) end
        return nil
        """;

    private static readonly LuaHookFunction s_lineHook = OnLine;
    private static int s_previousLine;

    private readonly Lua _lua = new();
    private readonly int _json;
    private readonly int _check;

    public LuaJsonTarget()
    {
        _lua.OpenLibs();
        string reader = Path.Combine(AppContext.BaseDirectory, "lua", "json.lua");
        if (_lua.LoadFile(reader) != LuaStatus.OK || _lua.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException($"{reader}: {_lua.ToString(-1)}");
        _json = _lua.Ref(LuaRegistry.Index);
        if (_lua.LoadString(Check, "check") != LuaStatus.OK)
            throw new InvalidOperationException(_lua.ToString(-1));
        _check = _lua.Ref(LuaRegistry.Index);
    }


    public void Run(byte[] input)
    {
        _lua.RawGetInteger(LuaRegistry.Index, _check);
        _lua.RawGetInteger(LuaRegistry.Index, _json);
        _lua.PushBuffer(input);
        s_previousLine = 0;
        _lua.SetHook(s_lineHook, LuaHookMask.Line, 0);
        var status = _lua.PCall(2, 1, 0);
        _lua.SetHook(null!, 0, 0);
        string? problem = _lua.IsNil(-1) ? null : _lua.ToString(-1);
        _lua.Pop(1);
        if (status != LuaStatus.OK)
            throw new FuzzFinding($"the check itself failed: {problem}");
        if (problem is not null)
            throw new FuzzFinding(problem);
    }

    /// <summary>Messages as the scripts' own writer (json.encode) writes them, for the seed corpus.</summary>
    public static IEnumerable<(string Name, string Text)> Samples()
    {
        var target = new LuaJsonTarget();
        var lua = target._lua;
        (string, string)[] tables =
        [
            ("login", """{ cmd = 1001, device = "a1b2c3", name = "游客", guest = true }"""),
            ("rooms", """{ rooms = { { id = 4, game = "牛牛", seats = 4, players = { 1, 2 } }, { id = 5, game = "mj", seats = 4, players = {} } } }"""),
            ("deal", """{ cards = { "S9", "HK", "D2", "C10", "SA" }, banker = 2, stake = 1.5, note = "line\nbreak \"quoted\" \\ tab\t" }"""),
            ("empty", "{}"),
        ];
        foreach (var (name, table) in tables)
        {
            lua.RawGetInteger(LuaRegistry.Index, target._json);
            if (lua.LoadString($"local json = ...; return json.encode({table})", name) != LuaStatus.OK)
                throw new InvalidOperationException(lua.ToString(-1));
            lua.Insert(-2);
            if (lua.PCall(1, 1, 0) != LuaStatus.OK)
                throw new InvalidOperationException(lua.ToString(-1));
            yield return (name, lua.ToString(-1));
            lua.Pop(1);
        }
    }

    // afl-fuzz's edge counting (current ^ previous, previous shifted) over the lines of the reader.
    private static void OnLine(IntPtr state, IntPtr ar)
    {
        byte* map = SharpFuzz.Common.Trace.SharedMem;
        if (map is null) return;
        int line = LuaDebug.FromIntPtr(ar).CurrentLine;
        int current = (line * 40503) & 0xFFFF;
        map[current ^ s_previousLine]++;
        s_previousLine = current >> 1;
    }
}
