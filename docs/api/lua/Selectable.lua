---@meta

---The base of widgets a player presses: interactable or not (canvas groups can veto it), a state that follows the pointer, and a tint of the target graphic for that state.
---@class Selectable : Component
---@field Interactable boolean
---@field IsPressed boolean (read-only)
---@field State integer (read-only)
---@field TargetGraphic Graphic
---@field Transition integer
local Selectable = {}

---Interactable, and every canvas group above allows interaction.
---@return boolean
function Selectable:IsInteractable() end

---@param eventData userdata
function Selectable:OnDeselect(eventData) end

---@param eventData userdata
function Selectable:OnPointerDown(eventData) end

---@param eventData userdata
function Selectable:OnPointerEnter(eventData) end

---@param eventData userdata
function Selectable:OnPointerExit(eventData) end

---@param eventData userdata
function Selectable:OnPointerUp(eventData) end

---@param eventData userdata
function Selectable:OnSelect(eventData) end

function Selectable:Select() end
