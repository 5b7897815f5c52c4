---@meta

---Anything a canvas draws: a colour, an optional material, and whether it catches pointer events. Subclasses refine the hit test with `Graphic.IsRaycastLocationValid`.
---@class Graphic : Component
---@field Canvas Canvas (read-only) The nearest enabled canvas above (or on) this object.
---@field Color Color
---@field DrawColor Color (read-only) The colour to draw with: colour times tint times fade, canvas groups' alpha applied.
---@field FadeColor Color (read-only) A colour multiplied in by cross fades (`Graphic.CrossFadeColor`, `Graphic.CrossFadeAlpha`); white until one runs. Kept apart from `Graphic.Color` so a fade never loses the colour set.
---@field GroupAlpha number (read-only) The alpha all canvas groups above multiply into this graphic's colour.
---@field Maskable boolean Whether masks above this graphic clip it.
---@field Material userdata The material set on this graphic (null: the default UI material).
---@field PreferredSize Vector2 (read-only) The size the graphic would like for its content (a sprite's pixels, a text's extent).
---@field RaycastTarget boolean
---@field RectTransform RectTransform (read-only)
---@field Tint Color A colour multiplied in by selectable transitions (pressed, disabled, ...); white by default.
local Graphic = {}

---Fades the alpha of `Graphic.FadeColor` to `alpha`, as `Graphic.CrossFadeColor` does.
---@param alpha number
---@param duration number
---@param ignoreTimeScale boolean
function Graphic:CrossFadeAlpha(alpha, duration, ignoreTimeScale) end

---Fades `Graphic.FadeColor` to `target` over `duration` seconds (real time with `ignoreTimeScale`); its alpha too only with `useAlpha`. A new fade replaces the running one; no duration, or an inactive object, sets it at once.
---@param target Color
---@param duration number
---@param ignoreTimeScale boolean
---@param useAlpha boolean
function Graphic:CrossFadeColor(target, duration, ignoreTimeScale, useAlpha) end

---Refines hits inside the rectangle: `localPoint` is in this graphic's rect space. The default accepts every point of the rectangle.
---@param localPoint Vector2
---@return boolean
function Graphic:IsRaycastLocationValid(localPoint) end

---Sets the colour; alpha is 1 when left out.
---@param r number
---@param g number
---@param b number
---@param a? number
function Graphic:SetColor(r, g, b, a) end

function Graphic:SetDirty() end

function Graphic:SetNativeSize() end
