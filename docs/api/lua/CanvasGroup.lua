---@meta

---@class CanvasGroup : Component
---@field Alpha number
---@field BlocksRaycasts boolean
---@field IgnoreParentGroups boolean
---@field Interactable boolean
CanvasGroup = {}

---@param t Transform
---@return boolean
function CanvasGroup.BlocksRaycastsAt(t) end

---@param t Transform
---@return number
function CanvasGroup.EffectiveAlpha(t) end

---@param t Transform
---@return boolean
function CanvasGroup.InteractableAt(t) end
