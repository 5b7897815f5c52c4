---@meta

---A view onto a content rectangle larger than itself: dragging moves the content along the enabled axes, it keeps moving with inertia after release, and `ScrollRect.OnValueChanged` reports the normalised position (0 at the left/bottom, 1 at the right/top).
---@class ScrollRect : Component
---@field Content RectTransform
---@field DecelerationRate number
---@field Elasticity number
---@field Horizontal boolean
---@field HorizontalNormalizedPosition number
---@field Inertia boolean
---@field IsDragging boolean (read-only)
---@field MovementType integer
---@field NormalizedPosition Vector2 Where the content is within its scroll range: 0 at the left/bottom edge, 1 at the right/top.
---@field OnValueChanged Vector2Event
---@field ScrollSensitivity number
---@field Velocity Vector2
---@field Vertical boolean
---@field VerticalNormalizedPosition number
---@field Viewport RectTransform
local ScrollRect = {}

---@param eventData userdata
function ScrollRect:OnBeginDrag(eventData) end

---@param eventData userdata
function ScrollRect:OnDrag(eventData) end

---@param eventData userdata
function ScrollRect:OnEndDrag(eventData) end

---@param eventData userdata
function ScrollRect:OnInitializePotentialDrag(eventData) end

---@param eventData userdata
function ScrollRect:OnScroll(eventData) end

function ScrollRect:StopMovement() end
