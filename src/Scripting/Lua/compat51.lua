-- Lua 5.1 names the game's scripts use, on Lua 5.4.
local H, host = ...
local G = _G
local debug, type, error, select, setmetatable, getmetatable = debug, type, error, select, setmetatable, getmetatable

-- print goes to the platform log
local tostring, concat = tostring, table.concat
local loginfo = host.loginfo
function G.print(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  loginfo(concat(parts, "\t", 1, n))
end

G.unpack = G.unpack or table.unpack
G.loadstring = G.loadstring or load
table.getn = table.getn or function(t) return #t end
table.maxn = table.maxn or function(t)
  local m = 0
  for k in pairs(t) do
    if type(k) == "number" and k > m then m = k end
  end
  return m
end
math.pow = math.pow or function(x, y) return x ^ y end
math.mod = math.mod or math.fmod
math.log10 = math.log10 or function(x) return math.log(x, 10) end
math.ldexp = math.ldexp or function(m, e) return m * 2.0 ^ e end

-- function environments through the _ENV upvalue (best effort: a function that never touches a
-- global has no _ENV upvalue, so setting its environment has no effect)
local function envIndex(f)
  local i = 1
  while true do
    local name, value = debug.getupvalue(f, i)
    if name == "_ENV" then return i, value end
    if name == nil then return nil end
    i = i + 1
  end
end

local function functionAt(f, fname)
  if type(f) == "number" then
    if f < 0 then error("bad argument #1 to '" .. fname .. "' (level must be non-negative)", 3) end
    local info = debug.getinfo(f + 2, "f")
    if info == nil then error("bad argument #1 to '" .. fname .. "' (invalid level)", 3) end
    return info.func
  end
  if type(f) ~= "function" then
    error("bad argument #1 to '" .. fname .. "' (number expected, got " .. type(f) .. ")", 3)
  end
  return f
end

function G.getfenv(f)
  if f == nil then f = 1 end
  if f == 0 then return G end
  local fn = functionAt(f, "getfenv")
  local _, env = envIndex(fn)
  return env or G
end

function G.setfenv(f, t)
  if type(t) ~= "table" then
    error("bad argument #2 to 'setfenv' (table expected, got " .. type(t) .. ")", 2)
  end
  if f == 0 then error("'setfenv' cannot change the global environment on this client", 2) end
  local fn = functionAt(f, "setfenv")
  local i = envIndex(fn)
  if i ~= nil then
    -- give the function an _ENV of its own, as 5.1 gave each function its own environment
    debug.upvaluejoin(fn, i, function() return t end, 1)
  end
  return fn
end

function G.module(name, ...)
  if type(name) ~= "string" then
    error("bad argument #1 to 'module' (string expected, got " .. type(name) .. ")", 2)
  end
  local loaded = package.loaded
  local m = loaded[name]
  if type(m) ~= "table" then
    m = H.resolve(name)
    if type(m) ~= "table" then
      m = {}
      H.assign(name, m)
    end
    loaded[name] = m
  end
  if m._NAME == nil then
    m._M = m
    m._NAME = name
    m._PACKAGE = name:match("^(.*%.)[^%.]*$") or ""
  end
  for i = 1, select("#", ...) do
    local option = select(i, ...)
    if type(option) == "function" then option(m) end
  end
  -- the environment of the chunk that called module
  local info = debug.getinfo(2, "f")
  if info ~= nil and info.func ~= nil then
    local idx = envIndex(info.func)
    if idx ~= nil then
      debug.upvaluejoin(info.func, idx, function() return m end, 1)
    end
  end
  return m
end

function package.seeall(m)
  local mt = getmetatable(m)
  if mt == nil then
    mt = {}
    setmetatable(m, mt)
  end
  mt.__index = G
end

-- scripts come only through the host's script reader
local readscript = host.readscript
local load = load
package.path = ""
package.cpath = ""
package.searchers[2] = function(name)
  local file = name:gsub("%.", "/") .. ".lua"
  local code = readscript(file)
  if code == nil then return "\n\tno script '" .. file .. "' in the client's script loader" end
  local chunk, err = load(code, "@" .. file)
  if chunk == nil then error("error loading module '" .. name .. "':\n\t" .. err, 2) end
  return chunk, file
end
package.searchers[3] = nil
package.searchers[4] = nil

function G.dofile(name)
  if name == nil then error("dofile from standard input is not available on this client", 2) end
  local code = readscript(name)
  if code == nil then error("cannot open " .. tostring(name) .. ": No such file or directory", 2) end
  local chunk, err = load(code, "@" .. name)
  if chunk == nil then error(err, 2) end
  return chunk()
end

function G.loadfile(name, mode, env)
  local code = readscript(name)
  if code == nil then return nil, "cannot open " .. tostring(name) .. ": No such file or directory" end
  if env ~= nil then return load(code, "@" .. name, mode, env) end
  return load(code, "@" .. name, mode)
end
