-- What content written for Lua 5.1 and 5.2 expects of its globals and libraries, opened on request
-- over the 5.4 ones. Not offered: setfenv, getfenv and module (environments are _ENV now).
local type, error, tonumber, tostring, select, pairs, rawlen, load =
      type, error, tonumber, tostring, select, pairs, rawlen, load
local mtype, tointeger, floor, fmod, huge = math.type, math.tointeger, math.floor, math.fmod, math.huge

unpack = table.unpack

-- Text only: a 5.1 binary chunk would not load here anyway, and a binary chunk can crash the state.
function loadstring(s, chunkname)
  if type(s) ~= "string" then
    error("bad argument #1 to 'loadstring' (string expected, got " .. type(s) .. ")", 2)
  end
  return load(s, chunkname, "t")
end

function table.getn(t)
  if type(t) ~= "table" then
    error("bad argument #1 to 'getn' (table expected, got " .. type(t) .. ")", 2)
  end
  return rawlen(t)
end

-- The largest positive numeric key, 0 for none.
function table.maxn(t)
  if type(t) ~= "table" then
    error("bad argument #1 to 'maxn' (table expected, got " .. type(t) .. ")", 2)
  end
  local max = 0
  for k in pairs(t) do
    if type(k) == "number" and k > max then max = k end
  end
  return max
end

function math.pow(x, y)
  return x ^ y
end

-- 5.1 numbers were all floats: a zero divisor gives nan, not an error.
function math.mod(a, b)
  if mtype(a) == "integer" and mtype(b) == "integer" and b ~= 0 then return fmod(a, b) end
  return fmod(tonumber(a) + 0.0, tonumber(b) + 0.0)
end

string.gfind = string.gmatch

-- Arguments of the bit libraries: integers, integral floats (any size, taken modulo 2^32) and
-- numeric texts, as those libraries took them; a fraction is refused as by the 5.4 libraries.
local function int(v, i, fname, level)
  level = level or 3
  local n = v
  if type(n) ~= "number" then
    n = tonumber(n)
    if n == nil then
      local got = v == nil and "no value" or type(v)
      error("bad argument #" .. i .. " to '" .. fname .. "' (number expected, got " .. got .. ")", level)
    end
  end
  if mtype(n) == "integer" then return n end
  if n ~= floor(n) or n == huge or n == -huge then
    error("bad argument #" .. i .. " to '" .. fname .. "' (number has no integer representation)", level)
  end
  return tointeger(n) or tointeger(n % 4294967296.0)
end

local function u32(v, i, fname) return int(v, i, fname, 4) & 0xFFFFFFFF end

local function signed(x)
  x = x & 0xFFFFFFFF
  if x >= 0x80000000 then return x - 0x100000000 end
  return x
end

-- LuaBitOp: every result a signed 32-bit number; shift counts use their low five bits.
local bit = {}

function bit.tobit(x) return signed(int(x, 1, "tobit")) end

function bit.bnot(x) return signed(~int(x, 1, "bnot")) end

local function fold(fname, op)
  return function(x, ...)
    local r = int(x, 1, fname)
    for i = 1, select("#", ...) do r = op(r, int((select(i, ...)), i + 1, fname)) end
    return signed(r)
  end
end
bit.band = fold("band", function(a, b) return a & b end)
bit.bor = fold("bor", function(a, b) return a | b end)
bit.bxor = fold("bxor", function(a, b) return a ~ b end)

function bit.lshift(x, n) return signed(u32(x, 1, "lshift") << (int(n, 2, "lshift") & 31)) end
function bit.rshift(x, n) return signed(u32(x, 1, "rshift") >> (int(n, 2, "rshift") & 31)) end
-- Floor division by 2^n is the shift that copies the sign bit.
function bit.arshift(x, n) return signed(int(x, 1, "arshift")) // (1 << (int(n, 2, "arshift") & 31)) end

function bit.rol(x, n)
  local v, s = u32(x, 1, "rol"), int(n, 2, "rol") & 31
  return signed((v << s) | (v >> (32 - s)))
end

function bit.ror(x, n)
  local v, s = u32(x, 1, "ror"), int(n, 2, "ror") & 31
  return signed((v >> s) | (v << (32 - s)))
end

function bit.bswap(x)
  local v = u32(x, 1, "bswap")
  return signed(((v & 0xFF) << 24) | ((v & 0xFF00) << 8) | ((v >> 8) & 0xFF00) | (v >> 24))
end

-- n digits of the low bits (default 8, at most 8); a negative n gives capitals.
function bit.tohex(x, n)
  local v = u32(x, 1, "tohex")
  local digits = n == nil and 8 or int(n, 2, "tohex")
  local letter = "x"
  if digits < 0 then digits, letter = -digits, "X" end
  if digits > 8 then digits = 8 end
  if digits == 0 then return "" end
  return string.format("%0" .. digits .. letter, v & ((1 << (4 * digits)) - 1))
end

_G.bit = bit
package.loaded.bit = bit

-- Lua 5.2's bit32: every result an unsigned 32-bit number; shifts past 31 bits give 0.
local bit32 = {}

local function fold32(fname, op, empty)
  return function(...)
    local r = empty
    for i = 1, select("#", ...) do r = op(r, u32((select(i, ...)), i, fname)) end
    return r
  end
end
bit32.band = fold32("band", function(a, b) return a & b end, 0xFFFFFFFF)
bit32.bor = fold32("bor", function(a, b) return a | b end, 0)
bit32.bxor = fold32("bxor", function(a, b) return a ~ b end, 0)

function bit32.btest(...) return bit32.band(...) ~= 0 end

function bit32.bnot(x) return ~u32(x, 1, "bnot") & 0xFFFFFFFF end

local function shift(v, disp)
  if disp <= -32 or disp >= 32 then return 0 end
  if disp < 0 then return v >> -disp end
  return (v << disp) & 0xFFFFFFFF
end

function bit32.lshift(x, disp) return shift(u32(x, 1, "lshift"), int(disp, 2, "lshift")) end
function bit32.rshift(x, disp) return shift(u32(x, 1, "rshift"), -int(disp, 2, "rshift")) end

-- Vacant bits on the left take copies of bit 31; a negative displacement shifts left.
function bit32.arshift(x, disp)
  local v, d = u32(x, 1, "arshift"), int(disp, 2, "arshift")
  if d < 0 or v & 0x80000000 == 0 then return shift(v, -d) end
  if d >= 32 then return 0xFFFFFFFF end
  return ((v >> d) | ~(0xFFFFFFFF >> d)) & 0xFFFFFFFF
end

function bit32.lrotate(x, disp)
  local v, d = u32(x, 1, "lrotate"), int(disp, 2, "lrotate") & 31
  return ((v << d) | (v >> (32 - d))) & 0xFFFFFFFF
end

function bit32.rrotate(x, disp)
  local v, d = u32(x, 1, "rrotate"), -int(disp, 2, "rrotate") & 31
  return ((v << d) | (v >> (32 - d))) & 0xFFFFFFFF
end

local function field_of(fname, f, w, first)
  f = int(f, first, fname, 4)
  w = w == nil and 1 or int(w, first + 1, fname, 4)
  if f < 0 then error("bad argument #" .. first .. " to '" .. fname .. "' (field cannot be negative)", 3) end
  if w <= 0 then error("bad argument #" .. (first + 1) .. " to '" .. fname .. "' (width must be positive)", 3) end
  if f + w > 32 then error("trying to access non-existent bits", 3) end
  return f, w, (1 << w) - 1
end

function bit32.extract(n, field, width)
  local v = u32(n, 1, "extract")
  local f, _, mask = field_of("extract", field, width, 2)
  return (v >> f) & mask
end

function bit32.replace(n, v, field, width)
  local x, y = u32(n, 1, "replace"), u32(v, 2, "replace")
  local f, _, mask = field_of("replace", field, width, 3)
  return (x & ~(mask << f) | ((y & mask) << f)) & 0xFFFFFFFF
end

_G.bit32 = bit32
package.loaded.bit32 = bit32
