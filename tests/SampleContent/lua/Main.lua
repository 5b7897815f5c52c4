-- Shadowed by luabase's Main.lua: the client must never run this one.
function Main() error("lua/Main.lua must not win over luabase") end
