---@meta

---Draws a whole texture (or the part given by `RawImage.UvRect`, in 0..1 coordinates).
---@class RawImage : Graphic
---@field PreferredSize Vector2 (read-only)
---@field Texture Texture
local RawImage = {}

function RawImage:SetNativeSize() end
