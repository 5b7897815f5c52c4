---@meta

---@class Graphic : Component
---@field Canvas Canvas (read-only)
---@field Color Color
---@field DrawColor Color (read-only)
---@field FadeColor Color (read-only)
---@field GroupAlpha number (read-only)
---@field Maskable boolean
---@field Material userdata
---@field PreferredSize Vector2 (read-only)
---@field RaycastTarget boolean
---@field RectTransform RectTransform (read-only)
---@field Tint Color
local Graphic = {}

---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Graphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---@param localPoint Vector2
---@return boolean
function Graphic:IsRaycastLocationValid(localPoint) end

function Graphic:SetDirty() end

function Graphic:SetNativeSize() end
