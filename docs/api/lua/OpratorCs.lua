---@meta

---32-bit bit operations and hexadecimal parsing, which the script language lacks.
---@class OpratorCs
OpratorCs = {}

---@param a integer
---@param b integer
---@return integer
function OpratorCs.BitAnd32(a, b) end

---@param a integer
---@param b integer
---@return integer
function OpratorCs.BitOr32(a, b) end

---Whether every bit set in `rule` is also set in `way`.
---@param way integer
---@param rule integer
---@return boolean
function OpratorCs.HasRule(way, rule) end

---Parses a hexadecimal 32-bit number with an optional "0x" prefix; "FFFFFFFF" is -1. Text that is not hexadecimal, or does not fit in 32 bits, is an error for the calling script.
---@param val string
---@return integer
function OpratorCs.HexInt32(val) end
