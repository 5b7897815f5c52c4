---@meta

---@class Dropdown : Selectable
---@field CaptionImage Image
---@field CaptionText Text
---@field IsExpanded boolean (read-only)
---@field OnValueChanged IntEvent
---@field Options userdata[] (read-only)
---@field Template RectTransform
---@field Value integer
local Dropdown = {}

---@param texts userdata
function Dropdown:AddOptions(texts) end

function Dropdown:ClearOptions() end

function Dropdown:Hide() end

---@param eventData userdata
function Dropdown:OnPointerClick(eventData) end

function Dropdown:RefreshShownValue() end

---@param index integer
function Dropdown:Select(index) end

---@param value integer
function Dropdown:SetValueWithoutNotify(value) end

function Dropdown:Show() end
