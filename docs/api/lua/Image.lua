---@meta

---@class Image : Graphic
---@field ActiveSprite Sprite (read-only)
---@field AlphaHitTestMinimumThreshold number
---@field FillAmount number
---@field FillCenter boolean
---@field FillClockwise boolean
---@field FillMethod integer
---@field FillOrigin integer
---@field ImageType integer
---@field OverrideSprite Sprite
---@field PreferredSize Vector2 (read-only)
---@field PreserveAspect boolean
---@field Sprite Sprite
---@field Type integer
local Image = {}

---@param localPoint Vector2
---@return boolean
function Image:IsRaycastLocationValid(localPoint) end

function Image:SetNativeSize() end
