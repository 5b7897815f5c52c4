---@meta

---Draws a sprite (or a plain rectangle in its colour without one): simple, nine-sliced, tiled or partly filled.
---@class Image : Graphic
---@field ActiveSprite Sprite (read-only) The sprite that is drawn (override first), null when destroyed or absent.
---@field AlphaHitTestMinimumThreshold number Hits with alpha below this are ignored (0: the whole rectangle counts).
---@field FillAmount number
---@field FillCenter boolean
---@field FillClockwise boolean
---@field FillMethod integer
---@field FillOrigin integer Where filling starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
---@field ImageType integer The same as `Image.Type`; templates name it so, as "type" names the component.
---@field OverrideSprite Sprite Shown instead of `BaseImage.Sprite` while set (reads null when unset, so copies do not pin the sprite).
---@field PreferredSize Vector2 (read-only)
---@field PreserveAspect boolean
---@field Sprite Sprite
---@field Type integer
local Image = {}

---@param localPoint Vector2
---@return boolean
function Image:IsRaycastLocationValid(localPoint) end

---Sizes the rectangle to the sprite's pixel size.
function Image:SetNativeSize() end
