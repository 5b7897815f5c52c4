---@meta

---@class Toggle : Selectable
---@field Graphic Graphic
---@field Group ToggleGroup
---@field IsOn boolean
---@field OnValueChanged BoolEvent
local Toggle = {}

---@param eventData userdata
function Toggle:OnPointerClick(eventData) end

---@param value boolean
function Toggle:SetIsOnWithoutNotify(value) end
