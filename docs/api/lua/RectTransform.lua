---@meta

---A transform laid out inside its parent's rectangle. The anchors are fractions of the parent rectangle; with both anchors equal the node has a fixed size (`RectTransform.SizeDelta`) placed at `RectTransform.AnchoredPosition` from the anchor point, with anchors apart it stretches and `RectTransform.SizeDelta` is what it adds to the anchored span. `RectTransform.Pivot` is the point of the node (as a fraction of its own size) that sits at the anchored position.
---@class RectTransform : Transform
---@field AnchorMax Vector2
---@field AnchorMin Vector2
---@field AnchoredPosition Vector2
---@field Height number (read-only)
---@field LocalPosition Vector3 Where the pivot sits in the parent's space, derived from the anchors and the parent rectangle.
---@field OffsetMax Vector2 The upper-right corner relative to the upper-right anchor.
---@field OffsetMin Vector2 The lower-left corner relative to the lower-left anchor.
---@field Pivot Vector2
---@field SizeDelta Vector2
---@field Width number (read-only)
local RectTransform = {}

---@return Vector3[]
function RectTransform:GetWorldCorners() end

---Sets the position of the pivot relative to the anchors.
---@param x number
---@param y number
function RectTransform:SetAnchoredPosition(x, y) end

---Pins the node to one edge of its parent at `inset` with the given size.
---@param edge integer
---@param inset number
---@param size number
function RectTransform:SetInsetAndSizeFromParentEdge(edge, inset, size) end

---Sets the pivot (0..1 on each axis).
---@param x number
---@param y number
function RectTransform:SetPivot(x, y) end

---Sets the size relative to the anchors' distance.
---@param x number
---@param y number
function RectTransform:SetSizeDelta(x, y) end

---Sets the size along one axis, keeping the anchors (for stretched anchors the size delta absorbs the difference).
---@param axis integer
---@param size number
function RectTransform:SetSizeWithCurrentAnchors(axis, size) end
