---@meta

---Settings for a whole subtree: an alpha multiplied into every graphic, whether its selectables are interactable and whether it catches pointer hits. Groups multiply down the tree until one that ignores its parents.
---@class CanvasGroup : Component
---@field Alpha number
---@field BlocksRaycasts boolean
---@field IgnoreParentGroups boolean
---@field Interactable boolean
CanvasGroup = {}

---@param t Transform
---@return boolean
function CanvasGroup.BlocksRaycastsAt(t) end

---The product of the alphas of the enabled groups above `t` (itself included).
---@param t Transform
---@return number
function CanvasGroup.EffectiveAlpha(t) end

---@param t Transform
---@return boolean
function CanvasGroup.InteractableAt(t) end
