---@meta

---@class ToggleGroup : Component
---@field ActiveToggle Toggle (read-only)
---@field AllowSwitchOff boolean
---@field Toggles userdata (read-only)
local ToggleGroup = {}

---@return boolean
function ToggleGroup:AnyTogglesOn() end

function ToggleGroup:SetAllTogglesOff() end
