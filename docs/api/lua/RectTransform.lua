---@meta

---@class RectTransform : Transform
---@field AnchorMax Vector2
---@field AnchorMin Vector2
---@field AnchoredPosition Vector2
---@field Height number (read-only)
---@field LocalPosition Vector3
---@field OffsetMax Vector2
---@field OffsetMin Vector2
---@field Pivot Vector2
---@field SizeDelta Vector2
---@field Width number (read-only)
local RectTransform = {}

---@return Vector3[]
function RectTransform:GetWorldCorners() end

---@param edge integer
---@param inset number
---@param size number
function RectTransform:SetInsetAndSizeFromParentEdge(edge, inset, size) end

---@param axis integer
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(axis, size) end
