---@meta
-- What "luaCompat": "5.1" adds for the scripts (add this folder to workspace.library with it).

---@param list table
---@param i? integer
---@param j? integer
---@return any ...
function unpack(list, i, j) end

---Loads a text chunk (binary chunks are refused).
---@param s string
---@param chunkname? string
---@return function? chunk
---@return string? message
function loadstring(s, chunkname) end

---The raw length of `t`.
---@param t table
---@return integer
function table.getn(t) end

---The largest positive numeric key of `t`, 0 for none.
---@param t table
---@return number
function table.maxn(t) end

---@param x number
---@param y number
---@return number
function math.pow(x, y) end

---As math.fmod; a zero divisor gives nan.
---@param a number
---@param b number
---@return number
function math.mod(a, b) end

---As string.gmatch.
---@param s string
---@param pattern string
---@return fun(): string, ...
function string.gfind(s, pattern) end

---LuaBitOp: every result a signed 32-bit integer; shift counts use their low five bits.
bit = {}
---@param x integer
---@return integer
function bit.tobit(x) end
---Hex digits of the low bits: n of them (default 8, at most 8); a negative n gives capitals.
---@param x integer
---@param n? integer
---@return string
function bit.tohex(x, n) end
---@param x integer
---@return integer
function bit.bnot(x) end
---@param x integer
---@param ... integer
---@return integer
function bit.band(x, ...) end
---@param x integer
---@param ... integer
---@return integer
function bit.bor(x, ...) end
---@param x integer
---@param ... integer
---@return integer
function bit.bxor(x, ...) end
---@param x integer
---@param n integer
---@return integer
function bit.lshift(x, n) end
---@param x integer
---@param n integer
---@return integer
function bit.rshift(x, n) end
---@param x integer
---@param n integer
---@return integer
function bit.arshift(x, n) end
---@param x integer
---@param n integer
---@return integer
function bit.rol(x, n) end
---@param x integer
---@param n integer
---@return integer
function bit.ror(x, n) end
---@param x integer
---@return integer
function bit.bswap(x) end

---Lua 5.2's bit32: every result an unsigned 32-bit integer; displacements past 31 bits shift everything out.
bit32 = {}
---@param ... integer
---@return integer
function bit32.band(...) end
---@param ... integer
---@return integer
function bit32.bor(...) end
---@param ... integer
---@return integer
function bit32.bxor(...) end
---@param ... integer
---@return boolean
function bit32.btest(...) end
---@param x integer
---@return integer
function bit32.bnot(x) end
---@param x integer
---@param disp integer
---@return integer
function bit32.lshift(x, disp) end
---@param x integer
---@param disp integer
---@return integer
function bit32.rshift(x, disp) end
---@param x integer
---@param disp integer
---@return integer
function bit32.arshift(x, disp) end
---@param x integer
---@param disp integer
---@return integer
function bit32.lrotate(x, disp) end
---@param x integer
---@param disp integer
---@return integer
function bit32.rrotate(x, disp) end
---@param n integer
---@param field integer
---@param width? integer
---@return integer
function bit32.extract(n, field, width) end
---@param n integer
---@param v integer
---@param field integer
---@param width? integer
---@return integer
function bit32.replace(n, v, field, width) end
