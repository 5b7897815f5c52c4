---@meta

---@class InputField : Selectable
---@field AsteriskChar string
---@field CaretBlinkRate number
---@field CaretColor Color
---@field CaretPosition integer
---@field CaretWidth integer
---@field CharacterLimit integer
---@field ContentType integer
---@field DisplayText string (read-only)
---@field HasSelection boolean (read-only)
---@field IsFocused boolean (read-only)
---@field MultiLine boolean
---@field OnDeselectEvent TextEvent
---@field OnEndEdit TextEvent
---@field OnSelectEvent TextEvent
---@field OnSubmit TextEvent
---@field OnValueChanged TextEvent
---@field Placeholder Graphic
---@field ReadOnly boolean
---@field SelectedText string (read-only)
---@field SelectionAnchorPosition integer
---@field SelectionColor Color
---@field SelectionFocusPosition integer
---@field Text string
---@field TextComponent Text
local InputField = {}

function InputField:ActivateInputField() end

function InputField:DeactivateInputField() end

---@param typed string
function InputField:Insert(typed) end

---@param shift boolean
function InputField:MoveTextEnd(shift) end

---@param shift boolean
function InputField:MoveTextStart(shift) end

---@param eventData userdata
function InputField:OnDeselect(eventData) end

---@param eventData userdata
function InputField:OnPointerClick(eventData) end

---@param eventData userdata
function InputField:OnSelect(eventData) end

---@param eventData userdata
function InputField:OnUpdateSelected(eventData) end

---@param value string
function InputField:SetTextWithoutNotify(value) end
