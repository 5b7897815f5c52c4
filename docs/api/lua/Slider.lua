---@meta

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
