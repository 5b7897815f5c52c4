-- Entry script of the sample hall.
local util = require("common.util")
function Main()
  print("sample hall from luabase: " .. util.greet("player"))
end
