---@meta

---@class Selectable : Component
---@field Interactable boolean
---@field IsPressed boolean (read-only)
---@field State integer (read-only)
---@field TargetGraphic Graphic
---@field Transition integer
local Selectable = {}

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
