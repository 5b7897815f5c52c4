---@meta

---@class Font : Asset
---@field DefaultSize integer (read-only)
---@field Dynamic boolean (read-only)
---@field SystemFontNames userdata (read-only)
Font = {}

---@param fontName string
---@param size integer
---@return Font
---@overload fun(fontNames: userdata, size: integer): Font
function Font.CreateDynamicFontFromOSFont(fontName, size) end

---@param name string
---@param data? string
---@return Font
function Font.New(name, data) end

---@param c string
---@return boolean
---@overload fun(self: Font, codepoint: integer): boolean
function Font:HasCharacter(c) end

function Font:NotifyTextureRebuilt() end

---@param text string
---@param size? integer
---@param style? integer
function Font:RequestCharactersInTexture(text, size, style) end
