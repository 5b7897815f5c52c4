---@meta

---A value between a minimum and a maximum (whole numbers optionally), shown by stretching the fill rectangle and placing the handle; pressing or dragging inside sets the value from the pointer. `Slider.OnValueChanged` can be replaced (detached and attached again) as a whole.
---@class Slider : Selectable
---@field Direction integer
---@field FillRect RectTransform
---@field HandleRect RectTransform
---@field MaxValue number
---@field MinValue number
---@field NormalizedValue number
---@field OnValueChanged FloatEvent
---@field Value number
---@field WholeNumbers boolean
local Slider = {}

---@param eventData userdata
function Slider:OnDrag(eventData) end

---@param eventData userdata
function Slider:OnInitializePotentialDrag(eventData) end

---@param eventData userdata
function Slider:OnPointerDown(eventData) end

---@param value number
function Slider:SetValueWithoutNotify(value) end
