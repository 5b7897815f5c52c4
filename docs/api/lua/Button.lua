---@meta

---Raises `Button.OnClick` when clicked while interactable.
---@class Button : Selectable
---@field OnClick UIEvent
local Button = {}

---@param eventData userdata
function Button:OnPointerClick(eventData) end
