---@meta

---@class Text : Graphic
---@field DefaultFont Font
---@field Alignment integer
---@field CachedFontSize integer (read-only)
---@field Content string
---@field EffectiveFont Font (read-only)
---@field Font Font
---@field FontSize integer
---@field FontStyle integer
---@field HorizontalOverflow integer
---@field LineSpacing number
---@field PixelsPerUnit number (read-only)
---@field PreferredHeight number (read-only)
---@field PreferredSize Vector2 (read-only)
---@field PreferredWidth number (read-only)
---@field ResizeTextForBestFit boolean
---@field ResizeTextMaxSize integer
---@field ResizeTextMinSize integer
---@field SupportRichText boolean
---@field VerticalOverflow integer
Text = {}

---@param world userdata
---@return Font
function Text.DefaultFontOf(world) end

function Text:RequestCharacters() end
