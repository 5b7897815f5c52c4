---@meta

---A font: either font file bytes from a bundle, or a dynamic font made from operating system fonts by name. Which characters it has and how wide they are come from the world's font metrics.
---@class Font : Asset
---@field DefaultSize integer (read-only) Size the font was made for (system fonts); texts pick their own sizes.
---@field Dynamic boolean (read-only) Dynamic fonts render glyphs on demand into their texture.
---@field SystemFontNames userdata (read-only) System font names to try in order when `Font.Data` is null.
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

---Whether the font has a glyph for `c` (asks the current world's metrics).
---@param c string
---@return boolean
---@overload fun(self: Font, codepoint: integer): boolean
function Font:HasCharacter(c) end

function Font:NotifyTextureRebuilt() end

---Asks for the glyphs of `text` to be put into the font's texture.
---@param text string
---@param size? integer
---@param style? integer
function Font:RequestCharactersInTexture(text, size, style) end
