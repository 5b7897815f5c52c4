---@meta

---A list of options with one selected: the caption shows the selected option; clicking opens the list (`Dropdown.IsExpanded`) and `Dropdown.Select` picks one and closes it.
---@class Dropdown : Selectable
---@field CaptionImage Image
---@field CaptionText Text
---@field IsExpanded boolean (read-only)
---@field OnValueChanged IntEvent
---@field Options userdata[] (read-only)
---@field Template RectTransform The template of the list shown while expanded (its object is activated then).
---@field Value integer
local Dropdown = {}

---@param texts userdata
function Dropdown:AddOptions(texts) end

function Dropdown:ClearOptions() end

function Dropdown:Hide() end

---@param eventData userdata
function Dropdown:OnPointerClick(eventData) end

function Dropdown:RefreshShownValue() end

---Picks option `index` as a player would and closes the list.
---@param index integer
function Dropdown:Select(index) end

---@param value integer
function Dropdown:SetValueWithoutNotify(value) end

function Dropdown:Show() end
