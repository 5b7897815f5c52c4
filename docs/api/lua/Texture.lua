---@meta

---@class Texture : Asset
---@field Filter integer
---@field Format integer (read-only)
---@field Height integer (read-only)
---@field IsReadable boolean
---@field MipMaps boolean
---@field Version integer (read-only)
---@field Width integer (read-only)
---@field WrapMode integer
Texture = {}

---@param width integer
---@param height integer
---@param rgba string
---@param name? string
---@return Texture
function Texture.FromRgba(width, height, rgba, name) end

---@param width integer
---@param height integer
---@param format? integer
---@param mipMaps? boolean
---@return Texture
function Texture.New(width, height, format, mipMaps) end

---@param updateMipMaps? boolean
function Texture:Apply(updateMipMaps) end

---@param c Color
function Texture:Fill(c) end

---@param x integer
---@param y integer
---@return Color
function Texture:GetPixel(x, y) end

---@param width integer
---@param height integer
function Texture:Resize(width, height) end

---@param x integer
---@param y integer
---@param c Color
function Texture:SetPixel(x, y, c) end
