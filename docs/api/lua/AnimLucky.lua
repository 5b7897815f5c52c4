---@meta

---A twelve-sector prize wheel that lands on the sector the server chose. A click tells the scripts (`FunName`, no arguments) and waits for them to call `StartClick` with the result; the wheel then spins up, cruises, is set back to zero and slows down at a rate that depends only on the result, so it always rests on the same angle for the same sector. One step per fixed step: the speed changes, the wheel (`zhuanObj`) turns by the speed in degrees about its local Z axis and the highlight of the sector under it lights. At rest it calls "showLuckResult" (no arguments) and takes clicks again.
---@class AnimLucky : Component
local AnimLucky = {}

---Spins and lands on sector `x` (1 to 12; any other keeps the speed the spin-up reached).
---@param x integer
function AnimLucky:StartClick(x) end
