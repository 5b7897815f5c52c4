---@meta

---Editable text: focused by a press, it takes typed characters and editing keys while selected. The caret and the selection anchor are character indices; text between them is selected. Shows its text through `InputField.TextComponent` (masked for passwords) and `InputField.Placeholder` while empty.
---@class InputField : Selectable
---@field AsteriskChar string
---@field CaretBlinkRate number
---@field CaretColor Color
---@field CaretPosition integer
---@field CaretWidth integer
---@field CharacterLimit integer
---@field ContentType integer
---@field DisplayText string (read-only) The text as shown (masked for password and pin fields).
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

---Inserts text at the caret (replacing the selection), filtering each character.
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
