-- The host's own helpers, run first in every state. S is the light userdata a failing C# call
-- returns as its first result (followed by the message); the wrappers below turn it into a Lua error
-- raised at the caller's level, so no error is ever raised from inside managed code.
local S = ...
local error, type, tostring, rawset, rawget, setmetatable, getmetatable, pcall, next = error, type, tostring, rawset, rawget, setmetatable, getmetatable, pcall, next
local gmatch = string.gmatch
local create = coroutine.create
local traceback = debug.traceback
local G = _G
local ipairs, tunpack = ipairs, table.unpack
local function index(t, k) return t[k] end

local H = {}

local function check(r, ...)
  if r == S then error((...), 2) end
  return r, ...
end

function H.wrap(f)
  return function(...) return check(f(...)) end
end

function H.wrap0(f)
  return function(...)
    local r, e = f(...)
    if r == S then error(e, 2) end
  end
end

function H.wrap1(f)
  return function(...)
    local r, e = f(...)
    if r == S then error(e, 2) end
    return r
  end
end

-- fixed-arity wrappers (fixN_R: N parameters, R = 0 or 1 result) for members with one overload and
-- no optional or params arguments: they avoid the cost of a vararg function on every call
for n = 0, 7 do
  local ps = {}
  for i = 1, n do ps[i] = "a" .. i end
  local p = table.concat(ps, ", ")
  for r = 0, 1 do
    local src = "local S, error = ... return function(f) return function(" .. p .. ") local r, e = f(" .. p ..
      ") if r == S then error(e, 2) end" .. (r == 1 and " return r" or "") .. " end end"
    H["fix" .. n .. "_" .. r] = load(src, "=[host wrapper]")(S, error)
  end
end

-- The debug library's native hook and its table of per-thread hook functions, read from a scratch
-- coroutine, for errors of C# metamethods (see ReturnHookRaiser)
local sethook, registry = debug.sethook, debug.getregistry()
function H.hookprobe()
  local co = create(function() end)
  sethook(co, function() end, "r")
  return co, registry._HOOKKEY
end

-- runs as the return hook armed by a failing C# metamethod: level 2 is that metamethod, 3 its caller
function H.raiser(take)
  return function()
    local e = take()
    if e ~= nil then error(e, 3) end
  end
end

-- what keeps hooks off on this thread, if anything: a debug hook ("hook") or a finalizer ("__gc") that
-- is running (an armed return hook would fire late, somewhere else)
local getinfo = debug.getinfo
function H.inhook()
  local level = 2
  while true do
    local info = getinfo(level, "n")
    if info == nil then return nil end
    if info.namewhat == "hook" then return "hook" end
    if info.namewhat == "metamethod" and info.name == "__gc" then return "__gc" end
    level = level + 1
  end
end

-- for "safe" module variants: failures return nil and the message instead of raising
function H.wrapsafe(f)
  return function(...)
    local r, e = f(...)
    if r == S then return nil, e end
    return r, e
  end
end

function H.msgh(e)
  if type(e) ~= "string" then
    local mt = getmetatable(e)
    if type(e) == "number" then
      e = tostring(e)
    elseif mt and mt.__tostring then
      local ok, s = pcall(tostring, e)
      e = ok and type(s) == "string" and s or "(error object has a failing __tostring)"
    else
      e = "(error object is a " .. type(e) .. " value)"
    end
  end
  return traceback(e, 2)
end

-- index: the C# __index of the type (methods and property getters in one lookup)
function H.instanceMeta(name, methods, getters, setters, gc, tostr, index, indexer)
  local mt = { __name = name, __gc = gc, __tostring = tostr, __index = index }
  local iget, iset = indexer and indexer.get, indexer and indexer.set
  if iget then
    mt.__index = function(self, k)
      if type(k) == "number" then return iget(self, k) end
      return index(self, k)
    end
    mt.__len = indexer.len
  end
  mt.__newindex = function(self, k, v)
    if iget and type(k) == "number" then
      if iset == nil then error(name .. " is read-only", 2) end
      return iset(self, k, v)
    end
    local s = setters[k]
    if s ~= nil then
      local r, e = s(self, v)
      if r == S then error(e, 2) end
      return
    end
    if getters[k] ~= nil then
      error("property '" .. tostring(k) .. "' of " .. name .. " is read-only", 2)
    end
    if methods[k] ~= nil then
      error("member '" .. tostring(k) .. "' of " .. name .. " cannot be assigned", 2)
    end
    error(H.nomember(name, k, getters, methods), 2)
  end
  return mt
end

-- A class table's own names and its bases', for "did you mean" (the static functions sit in the table itself).
local function classNames(cls, acc)
  while cls ~= nil do
    local mt = getmetatable(cls)
    acc[#acc + 1] = cls
    if mt == nil or mt.__tables == nil then break end
    for _, t in ipairs(mt.__tables) do acc[#acc + 1] = t end
    cls = mt.__base
  end
  return acc
end

function H.classMeta(name, cls, getters, setters, consts, base, ctor, methods)
  local mt = { __name = name, __base = base, __tables = { consts, getters, methods } }
  -- true and the value of a member of the class or its bases (a static property may be nil), or false;
  -- getters run (their failures raise at level 3: the script's line)
  local function find(k)
    local c = consts[k]
    if c ~= nil then return true, c end
    local g = getters[k]
    if g ~= nil then
      local v, e = g()
      if v == S then error(e, 3) end
      return true, v
    end
    local m = methods[k]
    if m ~= nil then return true, m end
    if base ~= nil then
      local v = rawget(base, k)
      if v ~= nil then return true, v end
      local bmt = getmetatable(base)
      if bmt and bmt.__find then return bmt.__find(k) end
    end
    return false, nil
  end
  mt.__find = find
  mt.__index = function(t, k)
    local found, v = find(k)
    if found then return v end
    error(H.nomember(name, k, tunpack(classNames(t, {}))), 2)
  end
  mt.__newindex = function(t, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(v)
      if r == S then error(e, 2) end
      return
    end
    if consts[k] ~= nil then
      error("constant '" .. tostring(k) .. "' of " .. name .. " cannot be assigned", 2)
    end
    if getters[k] ~= nil then
      error("property '" .. tostring(k) .. "' of " .. name .. " is read-only", 2)
    end
    if methods[k] ~= nil then
      error("member '" .. tostring(k) .. "' of " .. name .. " cannot be assigned", 2)
    end
    -- a misspelt static ("Kelvane.AppConst.SocketAdress = ...") would otherwise become a new field
    error(H.nomember(name, k, tunpack(classNames(t, {}))), 2)
  end
  if ctor ~= nil then
    mt.__call = function(_, ...) return ctor(...) end
  end
  mt.__tostring = function() return "class " .. name end
  return setmetatable(cls, mt)
end

-- a read-only table of names to numbers (enums)
function H.readonly(name, values)
  return setmetatable({}, {
    __name = name,
    __index = function(_, k)
      local v = values[k]
      if v == nil then error(H.nomember(name, k, values), 2) end
      return v
    end,
    __newindex = function(_, k)
      error("constant '" .. tostring(k) .. "' of " .. name .. " cannot be assigned", 2)
    end,
    __pairs = function() return next, values, nil end,
    __len = function() return #values end,
    __tostring = function() return "enum " .. name end,
  })
end

-- Namespace tables of held-back classes: the tables on the way to "A.B" are made (or taken over when they
-- have no metatable); their __index asks load("A.B.C") for a name not built yet, and pairs builds every
-- name of the namespace first. False when a table on the way is not a plain table (a class, say).
function H.namespace(path, load, loadall)
  local t, prefix = G, nil
  for part in gmatch(path, "[^%.]+") do
    prefix = prefix and (prefix .. "." .. part) or part
    local n = rawget(t, part)
    if n == nil then
      n = {}
      rawset(t, part, n)
    end
    if type(n) ~= "table" then return false end
    local mt = getmetatable(n)
    if mt == nil then
      local p, ns = prefix .. ".", prefix
      setmetatable(n, {
        __namespace = true,
        __index = function(_, k)
          if type(k) ~= "string" then return nil end
          return load(p .. k)
        end,
        __pairs = function(self)
          loadall(ns)
          return next, self, nil
        end,
      })
    elseif rawget(mt, "__namespace") == nil then
      return false
    end
    t = n
  end
  return true
end

-- global dotted names: "Game.OnApplicationPause"
function H.resolve(name)
  local v = G
  for part in gmatch(name, "[^%.]+") do
    local tv = type(v)
    if tv ~= "table" and tv ~= "userdata" then return nil end
    -- a member a bound class lacks raises; here it only means there is no such function
    local ok, nv = pcall(index, v, part)
    if not ok or nv == nil then return nil end
    v = nv
  end
  return v
end

function H.assign(name, value)
  local t, last = G, nil
  for part in gmatch(name, "[^%.]+") do
    if last ~= nil then
      -- a namespace may build a held-back name on the way; a class table has no unknown members
      local ok, n = pcall(index, t, last)
      if not ok then n = nil end
      if n == nil then
        n = {}
        rawset(t, last, n)
      end
      t = n
    end
    last = part
  end
  rawset(t, last, value)
end

return H
