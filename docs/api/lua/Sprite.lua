---@meta

---@class Sprite : Asset
---@field Border Vector4 (read-only)
---@field HasBorder boolean (read-only)
---@field Pivot Vector2 (read-only)
---@field PixelsPerUnit number (read-only)
---@field Texture Texture (read-only)
Sprite = {}

---@param texture Texture
---@param name? string
---@return Sprite
function Sprite.Create(texture, name) end
