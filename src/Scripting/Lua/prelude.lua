-- Runs once in every new script state, before any binding or script.
-- The host passes the error marker its C functions return instead of raising, and the few
-- C functions the glue below needs. Returns the table of glue functions the host keeps.
-- native_lookup is there when bound functions come as C functions that raise their own errors:
-- it makes the member lookups of objects and classes in C over the tables given.
local ERR, log, load_module, object_eq, object_release, object_describe, native_lookup = ...

local error, type, rawget, rawset, setmetatable, tostring, select, pairs =
      error, type, rawget, rawset, setmetatable, tostring, select, pairs
local concat, traceback = table.concat, debug.traceback

local glue = {}

-- Scripts resolve modules from the development search paths first, then from the loader.
package.path = ""
package.cpath = ""

-- A C function of the host reports a failure by returning ERR and a message; this wrapper
-- raises it in Lua, blaming the script line that made the call.
local function wrap(f)
  return function(...)
    local r, m = f(...)
    if r == ERR then error(m, 2) end
    return r
  end
end
glue.wrap = wrap

-- Functions with one form of a known arity skip the vararg copy.
local fixed = {
  [0] = function(f) return function() local r, m = f() if r == ERR then error(m, 2) end return r end end,
  [1] = function(f) return function(a) local r, m = f(a) if r == ERR then error(m, 2) end return r end end,
  [2] = function(f) return function(a, b) local r, m = f(a, b) if r == ERR then error(m, 2) end return r end end,
  [3] = function(f) return function(a, b, c) local r, m = f(a, b, c) if r == ERR then error(m, 2) end return r end end,
  [4] = function(f) return function(a, b, c, d) local r, m = f(a, b, c, d) if r == ERR then error(m, 2) end return r end end,
}

local function wrap_entry(entry)
  if native_lookup then return entry end
  if type(entry) == "table" then
    local make = fixed[entry[2]]
    return make and make(entry[1]) or wrap(entry[1])
  end
  return wrap(entry)
end

function glue.traceback(msg)
  if type(msg) ~= "string" then
    local ok, text = pcall(tostring, msg)
    msg = ok and text or "(error object is a " .. type(msg) .. " value)"
  end
  return traceback(msg, 2)
end

-- Warnings go to the log as warnings; control messages ("@on", "@off") mean nothing here.
function warn(...)
  local msg = concat({ ... })
  if msg:sub(1, 1) ~= "@" then log(1, msg) end
end

function print(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  log(0, concat(parts, "\t"))
end

-- Static classes: functions live in the table itself; fields and properties go through
-- the getters and setters.
local function define_static(name, functions, getters, setters)
  local class = {}
  for k, f in pairs(functions) do rawset(class, k, wrap_entry(f)) end
  if native_lookup then
    setmetatable(class, {
      __name = name,
      __index = native_lookup(2, getters),
      __newindex = native_lookup(4, setters, getters, name),
    })
    rawset(_G, name, class)
    return class
  end
  setmetatable(class, {
    __name = name,
    __index = function(_, k)
      local g = getters[k]
      if g ~= nil then
        local v, m = g()
        if v == ERR then error(m, 2) end
        return v
      end
      return nil
    end,
    __newindex = function(t, k, v)
      local s = setters[k]
      if s ~= nil then
        local r, m = s(v)
        if r == ERR then error(m, 2) end
        return
      end
      if getters[k] ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
      rawset(t, k, v)
    end,
  })
  rawset(_G, name, class)
  return class
end
glue.define_static = define_static

-- Engine objects: one metatable per bound type; members of base types are copied in so a
-- lookup is a single table read.
local types = {}

local function object_tostring(self)
  return object_describe(self)
end

function glue.define_type(name, base, methods, getters, setters)
  local m, g, s = {}, {}, {}
  local b = base and types[base]
  if b then
    for k, v in pairs(b.methods) do m[k] = v end
    for k, v in pairs(b.getters) do g[k] = v end
    for k, v in pairs(b.setters) do s[k] = v end
  end
  for k, f in pairs(methods) do m[k] = wrap_entry(f) end
  for k, f in pairs(getters) do g[k] = f end
  for k, f in pairs(setters) do s[k] = f end
  local mt = { __name = name, __eq = object_eq, __tostring = object_tostring, __gc = object_release }
  if native_lookup then
    mt.__index = native_lookup(1, m, g)
    mt.__newindex = native_lookup(3, s, g, name)
  else
    mt.__index = function(self, k)
      local f = m[k]
      if f ~= nil then return f end
      f = g[k]
      if f ~= nil then
        local v, e = f(self)
        if v == ERR then error(e, 2) end
        return v
      end
      return nil
    end
    mt.__newindex = function(self, k, v)
      local f = s[k]
      if f ~= nil then
        local r, e = f(self, v)
        if r == ERR then error(e, 2) end
        return
      end
      if g[k] ~= nil then error(name .. "." .. tostring(k) .. " is read-only", 2) end
      error(name .. " has no member '" .. tostring(k) .. "'", 2)
    end
  end
  types[name] = { methods = m, getters = g, setters = s, mt = mt }
  return mt
end

-- Objects of types nothing is bound for still keep their identity and a name.
glue.plain_object_mt = {
  __name = "object",
  __eq = object_eq,
  __tostring = object_tostring,
  __gc = object_release,
}

-- Module names: "a.b" and "a.b.lua" both name the text "a/b.lua".
local function module_path(name)
  if name:sub(-4) == ".lua" then name = name:sub(1, -5) end
  return (name:gsub("%.", "/")) .. ".lua"
end

local function load_from_loader(name)
  local path = module_path(name)
  local text, err = load_module(path)
  if text == ERR then error(err, 0) end
  if text == nil then return nil, path end
  local chunk, msg = load(text, "@" .. path)
  if not chunk then
    error("error loading module '" .. name .. "' from the loader:\n\t" .. msg, 0)
  end
  return chunk, path
end

-- After the preload and path searchers, before the (empty) C searchers.
table.insert(package.searchers, 3, function(name)
  local chunk, path = load_from_loader(name)
  if chunk == nil then return "no module '" .. path .. "' from the loader" end
  return chunk, path
end)

-- Loads a script file by name the way require finds it (search paths, then the loader),
-- without caching it: the host's RunFile.
function glue.load_file(name)
  local base = name
  if base:sub(-4) == ".lua" then base = base:sub(1, -5) end
  local found = package.searchpath(base, package.path)
  if found then
    local chunk, msg = loadfile(found)
    if not chunk then error(msg, 0) end
    return chunk
  end
  local chunk = load_from_loader(name)
  if chunk == nil then error("script '" .. name .. "' not found", 0) end
  return chunk
end

-- The per-frame looper: scripts hook functions to the engine's phases.
local phases = { Update = {}, LateUpdate = {}, FixedUpdate = {} }

Looper = {}

function Looper.Add(phase, fn)
  local list = phases[phase]
  if list == nil then error("unknown looper phase '" .. tostring(phase) .. "'", 2) end
  if type(fn) ~= "function" then error("bad argument #2 to 'Looper.Add' (function expected, got " .. type(fn) .. ")", 2) end
  list[#list + 1] = fn
  return fn
end

function Looper.Remove(phase, fn)
  local list = phases[phase]
  if list == nil then return false end
  for i = #list, 1, -1 do
    if list[i] == fn then table.remove(list, i) return true end
  end
  return false
end

function glue.looper_step(phase, dt)
  local list = phases[phase]
  local n = #list
  if n == 0 then return end
  -- A copy, so hooks may add or remove hooks while they run.
  local run = {}
  for i = 1, n do run[i] = list[i] end
  for i = 1, n do
    local ok, err = xpcall(run[i], glue.traceback, dt)
    if not ok then log(2, "Looper." .. phase .. " hook failed: " .. tostring(err)) end
  end
end

-- Vectors, rotations and colours cross as plain tables with these metatables; C# accepts any
-- table with the named fields (or a sequence), so {x = 1, y = 2} and {1, 2} also work.
local sqrt = math.sqrt

local function vector_type(name, fields)
  local class = {}
  local mt = { __name = name }
  mt.__index = class
  local n = #fields
  class.New = function(...)
    local v = {}
    for i = 1, n do v[fields[i]] = select(i, ...) or 0 end
    return setmetatable(v, mt)
  end
  mt.__eq = function(a, b)
    for i = 1, n do
      local f = fields[i]
      if a[f] ~= b[f] then return false end
    end
    return true
  end
  mt.__tostring = function(v)
    local parts = {}
    for i = 1, n do parts[i] = tostring(v[fields[i]]) end
    return name .. "(" .. concat(parts, ", ") .. ")"
  end
  rawset(_G, name, class)
  return class, mt
end

local function arithmetic(class, mt, fields)
  local n = #fields
  local new = class.New
  local function map2(a, b, op)
    local r = {}
    for i = 1, n do local f = fields[i]; r[i] = op(a[f], b[f]) end
    return new(table.unpack(r, 1, n))
  end
  mt.__add = function(a, b) return map2(a, b, function(x, y) return x + y end) end
  mt.__sub = function(a, b) return map2(a, b, function(x, y) return x - y end) end
  mt.__unm = function(a)
    local r = {}
    for i = 1, n do r[i] = -a[fields[i]] end
    return new(table.unpack(r, 1, n))
  end
  mt.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    local r = {}
    if type(b) == "number" then
      for i = 1, n do r[i] = a[fields[i]] * b end
    else
      for i = 1, n do local f = fields[i]; r[i] = a[f] * b[f] end
    end
    return new(table.unpack(r, 1, n))
  end
  mt.__div = function(a, b)
    local r = {}
    for i = 1, n do r[i] = a[fields[i]] / b end
    return new(table.unpack(r, 1, n))
  end
  class.Dot = function(a, b)
    local s = 0
    for i = 1, n do local f = fields[i]; s = s + a[f] * b[f] end
    return s
  end
  class.Magnitude = function(a) return sqrt(class.Dot(a, a)) end
  class.Distance = function(a, b) return class.Magnitude(a - b) end
  class.Normalize = function(a)
    local m = class.Magnitude(a)
    if m < 1e-9 then return new() end
    return a / m
  end
  class.Lerp = function(a, b, t)
    if t < 0 then t = 0 elseif t > 1 then t = 1 end
    return a + (b - a) * t
  end
end

local v2, v2mt = vector_type("Vector2", { "x", "y" })
arithmetic(v2, v2mt, { "x", "y" })
local v3, v3mt = vector_type("Vector3", { "x", "y", "z" })
arithmetic(v3, v3mt, { "x", "y", "z" })
local v4, v4mt = vector_type("Vector4", { "x", "y", "z", "w" })
arithmetic(v4, v4mt, { "x", "y", "z", "w" })
local q, qmt = vector_type("Quaternion", { "x", "y", "z", "w" })
q.Identity = function() return q.New(0, 0, 0, 1) end
local c, cmt = vector_type("Color", { "r", "g", "b", "a" })
local color_new = c.New
c.New = function(r, g, b, a) return color_new(r or 0, g or 0, b or 0, a or 1) end

glue.vector2_mt, glue.vector3_mt, glue.vector4_mt, glue.quaternion_mt, glue.color_mt = v2mt, v3mt, v4mt, qmt, cmt

return glue
