---@meta

---A region of a texture drawn by images. `Sprite.Rect` is in texture pixels measured from the texture's bottom-left corner; `Sprite.Pivot` is a fraction of the rectangle; `Sprite.Border` is the nine-slice border in pixels (left, bottom, right, top).
---@class Sprite : Asset
---@field Border Vector4 (read-only)
---@field HasBorder boolean (read-only)
---@field Pivot Vector2 (read-only)
---@field PixelsPerUnit number (read-only)
---@field Texture Texture (read-only)
Sprite = {}

---A sprite covering the whole texture, pivot in the middle.
---@param texture Texture
---@param name? string
---@return Sprite
function Sprite.Create(texture, name) end
