---@meta

---Shape checks of what players type: phone numbers, identity card numbers, postal codes and passwords. Every check answers false for malformed input (null included) and never throws.
---@class Tools
Tools = {}

---A 15-digit identity number: a known region and a real birth date with a two-digit year; no check digit.
---@param cid string
---@return boolean
function Tools.CheckCidInfo15(cid) end

---An 18-character identity number: 17 digits and a digit or X check character, a known region, a real birth date and a correct ISO 7064 MOD 11-2 check.
---@param cid string
---@return boolean
function Tools.CheckCidInfo18(cid) end

---A mainland mobile number, with an optional 0, 86 or 17951 prefix.
---@param str_handset string
---@return boolean
function Tools.IsHandset(str_handset) end

---An 18-character identity number (the 15-digit form is not accepted here).
---@param Id string
---@return boolean
function Tools.IsIDcard(Id) end

---Digits only; the empty text passes.
---@param str_number string
---@return boolean
function Tools.IsNumber(str_number) end

---An optional 3- or 4-digit area code with a hyphen, then 6 to 8 digits.
---@param str_telephone string
---@return boolean
function Tools.IsTelephone(str_telephone) end

---8 to 20 characters other than line feeds, with at least one digit and one ASCII letter.
---@param str_password string
---@return boolean
function Tools.Qmx_IsNumberAndLetter(str_password) end

---Exactly six digits.
---@param str_postalcode string
---@return boolean
function Tools.boolIsPostalcode(str_postalcode) end
