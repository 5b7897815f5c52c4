-- A small JSON reader and writer for the hall's messages.
-- decode(text) returns a Lua value (objects and arrays as tables, null as json.null) or nil, err.
-- encode(value) writes tables with consecutive integer keys from 1 as arrays, others as objects.

local json = {}

json.null = setmetatable({}, { __tostring = function() return "null" end })

local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\b'] = '\\b', ['\f'] = '\\f', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }

local function is_array(t)
  local n = 0
  for k in pairs(t) do
    if math.type(k) ~= "integer" or k < 1 then return false end
    n = n + 1
  end
  for i = 1, n do
    if t[i] == nil then return false end
  end
  return true, n
end

local function encode_value(v, out)
  local kind = type(v)
  if v == nil or v == json.null then
    out[#out + 1] = "null"
  elseif kind == "boolean" then
    out[#out + 1] = v and "true" or "false"
  elseif kind == "number" then
    if v ~= v or v == math.huge or v == -math.huge then
      error("cannot encode " .. tostring(v))
    end
    out[#out + 1] = math.type(v) == "integer" and string.format("%d", v) or string.format("%.14g", v)
  elseif kind == "string" then
    out[#out + 1] = '"' .. v:gsub('[%c"\\]', function(c)
      return escapes[c] or string.format("\\u%04x", c:byte())
    end) .. '"'
  elseif kind == "table" then
    local array, n = is_array(v)
    if array and n > 0 then
      out[#out + 1] = "["
      for i = 1, n do
        if i > 1 then out[#out + 1] = "," end
        encode_value(v[i], out)
      end
      out[#out + 1] = "]"
    else
      out[#out + 1] = "{"
      local first = true
      for k, item in pairs(v) do
        if not first then out[#out + 1] = "," end
        first = false
        encode_value(tostring(k), out)
        out[#out + 1] = ":"
        encode_value(item, out)
      end
      out[#out + 1] = "}"
    end
  else
    error("cannot encode a " .. kind)
  end
end

function json.encode(value)
  local out = {}
  encode_value(value, out)
  return table.concat(out)
end

local decode_value

local function skip(text, i)
  return text:find("[^ \t\r\n]", i) or #text + 1
end

local function utf8_of(code)
  return utf8.char(code)
end

-- Exactly four hex digits: tonumber alone would also take a sign or spaces ("\u-001").
local function hex4(text, i)
  local digits = text:sub(i, i + 3)
  return digits:match("^%x%x%x%x$") and tonumber(digits, 16)
end

-- Deeper nesting than any message has is refused before it exhausts the Lua stack.
local MAX_DEPTH = 200

local function decode_string(text, i)
  local parts = {}
  local j = i + 1
  while true do
    local c = text:sub(j, j)
    if c == "" then return nil, "unterminated string" end
    if c == '"' then return table.concat(parts), j + 1 end
    if c == "\\" then
      local e = text:sub(j + 1, j + 1)
      local map = { b = "\b", f = "\f", n = "\n", r = "\r", t = "\t", ['"'] = '"', ["\\"] = "\\", ["/"] = "/" }
      if map[e] then
        parts[#parts + 1] = map[e]
        j = j + 2
      elseif e == "u" then
        local code = hex4(text, j + 2)
        if not code then return nil, "bad \\u escape" end
        j = j + 6
        if code >= 0xD800 and code <= 0xDBFF and text:sub(j, j + 1) == "\\u" then
          local low = hex4(text, j + 2)
          if low and low >= 0xDC00 and low <= 0xDFFF then
            code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
            j = j + 6
          end
        end
        parts[#parts + 1] = utf8_of(code)
      else
        return nil, "bad escape"
      end
    else
      local k = text:find('["\\]', j) or #text + 1
      parts[#parts + 1] = text:sub(j, k - 1)
      j = k
    end
  end
end

decode_value = function(text, i, depth)
  i = skip(text, i)
  local c = text:sub(i, i)
  if (c == "{" or c == "[") and depth >= MAX_DEPTH then return nil, "nested deeper than " .. MAX_DEPTH end
  if c == "{" then
    local object = {}
    i = skip(text, i + 1)
    if text:sub(i, i) == "}" then return object, i + 1 end
    while true do
      if text:sub(i, i) ~= '"' then return nil, "object key expected" end
      local key, err = decode_string(text, i)
      if not key then return nil, err end
      i = skip(text, err)
      if text:sub(i, i) ~= ":" then return nil, "':' expected" end
      local value
      value, i = decode_value(text, i + 1, depth + 1)
      if value == nil then return nil, i end
      object[key] = value
      i = skip(text, i)
      local d = text:sub(i, i)
      if d == "}" then return object, i + 1 end
      if d ~= "," then return nil, "',' or '}' expected" end
      i = skip(text, i + 1)
    end
  elseif c == "[" then
    local array = {}
    i = skip(text, i + 1)
    if text:sub(i, i) == "]" then return array, i + 1 end
    while true do
      local value
      value, i = decode_value(text, i, depth + 1)
      if value == nil then return nil, i end
      array[#array + 1] = value
      i = skip(text, i)
      local d = text:sub(i, i)
      if d == "]" then return array, i + 1 end
      if d ~= "," then return nil, "',' or ']' expected" end
      i = i + 1
    end
  elseif c == '"' then
    return decode_string(text, i)
  elseif text:sub(i, i + 3) == "true" then
    return true, i + 4
  elseif text:sub(i, i + 4) == "false" then
    return false, i + 5
  elseif text:sub(i, i + 3) == "null" then
    return json.null, i + 4
  else
    local number = text:match("^-?%d+%.?%d*[eE]?[-+]?%d*", i)
    if not number or number == "" then return nil, "unexpected character at " .. i end
    local value = tonumber(number)
    if not value then return nil, "bad number at " .. i end
    return math.tointeger(value) or value, i + #number
  end
end

function json.decode(text)
  if type(text) ~= "string" then return nil, "not a string" end
  local value, i = decode_value(text, 1, 0)
  if value == nil then return nil, i end
  if skip(text, i) <= #text then return nil, "trailing characters" end
  return value
end

return json
