---@meta

---At most one of its toggles is on; with `ToggleGroup.AllowSwitchOff` false, the one on cannot be switched off by a click.
---@class ToggleGroup : Component
---@field ActiveToggle Toggle (read-only)
---@field AllowSwitchOff boolean
---@field Toggles userdata (read-only)
local ToggleGroup = {}

---@return boolean
function ToggleGroup:AnyTogglesOn() end

function ToggleGroup:SetAllTogglesOff() end
