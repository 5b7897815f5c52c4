---@meta

---A text in a rectangle. Lines are laid out through the world's font metrics (`Text.Layout`), which the renderer draws as they are. With best fit the size shrinks from `Text.ResizeTextMaxSize` down to `Text.ResizeTextMinSize` until the text fits.
---@class Text : Graphic
---@field DefaultFont Font The font used by texts of the current world that have none.
---@field Alignment integer
---@field CachedFontSize integer (read-only) The font size actually used (best fit may shrink it).
---@field Content string The text shown (a member cannot share the class's name, hence "Content").
---@field EffectiveFont Font (read-only)
---@field Font Font
---@field FontSize integer
---@field FontStyle integer
---@field HorizontalOverflow integer
---@field LineSpacing number
---@field PixelsPerUnit number (read-only) Pixels per unit of the text (1 for screen canvases).
---@field PreferredHeight number (read-only) Height of all lines wrapped at the current width (when wrapping).
---@field PreferredSize Vector2 (read-only)
---@field PreferredWidth number (read-only) Width of the longest line without wrapping.
---@field ResizeTextForBestFit boolean
---@field ResizeTextMaxSize integer
---@field ResizeTextMinSize integer
---@field SupportRichText boolean
---@field VerticalOverflow integer
Text = {}

---The font used by texts of `world` that have none.
---@param world userdata
---@return Font
function Text.DefaultFontOf(world) end

---Asks the font for this text's glyphs (the renderer does this before drawing): per size and style where markup changes them.
function Text:RequestCharacters() end
