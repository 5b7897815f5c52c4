-- The join panel: a six-slot keypad that enters a room by its number.
local join = {}

local SCREEN = "hall/join"

function join.open()
  local root = Qmx_UIAPI.Qmx_CreateUI(SCREEN)
  -- A reopened panel starts empty.
  Qmx_UIAPI.Qmx_ClearInput(root:Find("Panel"))
end

function join.close()
  Qmx_UIAPI.Qmx_CloseOne(SCREEN)
end

return join
