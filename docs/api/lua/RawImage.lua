---@meta

---@class RawImage : Graphic
---@field PreferredSize Vector2 (read-only)
---@field Texture Texture
local RawImage = {}

function RawImage:SetNativeSize() end
