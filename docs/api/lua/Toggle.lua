---@meta

---An on/off switch: a click flips it; in a group, turning one on turns the others off.
---@class Toggle : Selectable
---@field Graphic Graphic Shown while on (its object is activated, or its alpha set, by the toggle).
---@field Group ToggleGroup
---@field IsOn boolean
---@field OnValueChanged BoolEvent
local Toggle = {}

---@param eventData userdata
function Toggle:OnPointerClick(eventData) end

---Changes the state without raising `Toggle.OnValueChanged`.
---@param value boolean
function Toggle:SetIsOnWithoutNotify(value) end
