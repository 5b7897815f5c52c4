---@meta

---A picture kept as RGBA bytes on the CPU, rows from the top. Edit the pixels and call `Texture.Apply`; the backend re-uploads when `Texture.Version` has moved.
---@class Texture : Asset
---@field Filter integer
---@field Format integer (read-only)
---@field Height integer (read-only)
---@field IsReadable boolean Whether the CPU copy is kept after upload; pixels of a non-readable texture cannot be read back.
---@field MipMaps boolean
---@field Version integer (read-only) Bumped by `Texture.Apply` and `Texture.Resize`.
---@field Width integer (read-only)
---@field WrapMode integer
Texture = {}

---A texture over existing RGBA bytes (length width * height * 4); the bytes are taken, not copied.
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

---Marks the pixels changed so the backend uploads them again.
---@param updateMipMaps? boolean
function Texture:Apply(updateMipMaps) end

---@param c Color
function Texture:Fill(c) end

---@param x integer
---@param y integer
---@return Color
function Texture:GetPixel(x, y) end

---Changes the size; the pixels are cleared.
---@param width integer
---@param height integer
function Texture:Resize(width, height) end

---@param x integer
---@param y integer
---@param c Color
function Texture:SetPixel(x, y, c) end
