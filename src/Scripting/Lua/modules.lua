-- The native modules the game's scripts require: cjson, pb and sproto.core are C#, lpeg and socket.core
-- the system's own (see NativeModules.cs).
local H, host = ...
local loaded = package.loaded

loaded["cjson"] = host.cjson
loaded["cjson.safe"] = host.cjsonsafe

-- lua-protobuf: the C# module on Google.Protobuf's descriptors, with the hex helpers beside it
local pb = host.pb
local function tohex(s)
  return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end))
end
local function fromhex(s)
  return (s:gsub("%s+", ""):gsub("%x%x", function(h) return string.char(tonumber(h, 16)) end))
end
pb.tohex = tohex
pb.fromhex = fromhex
local typelist, fieldlist, fieldrow = pb.typelist, pb.fieldlist, pb.fieldrow
pb.typelist, pb.fieldlist, pb.fieldrow = nil, nil, nil
function pb.types()
  local rows, i = typelist(), 0
  return function()
    i = i + 1
    local r = rows[i]
    if r then return r[1], r[2], r[3] end
  end
end
-- name, number, type, default, label, oneof name
function pb.fields(name)
  local rows, i = fieldlist(name) or {}, 0
  return function()
    i = i + 1
    local r = rows[i]
    if r then return r[1], r[2], r[3], r[4], r[5], r[6] end
  end
end
function pb.field(name, key)
  local r = fieldrow(name, key)
  if r then return r[1], r[2], r[3], r[4], r[5], r[6] end
end
-- a descriptor set shipped with the scripts, read through the client's script loader
local readscript = host.readscript
function pb.loadfile(name)
  local data = readscript(name)
  if data == nil then return false, 0, "pb.loadfile: cannot open " .. tostring(name) end
  return pb.load(data)
end
loaded["pb"] = pb

-- sproto.core: the C# module
loaded["sproto.core"] = host.sproto

-- lpeg and socket.core: the system's native modules, loaded on first require. A missing one raises
-- the message naming its package; without LuaSocket, socket.core keeps the client's own clock.
local preload = package.preload
local function clockonly(message)
  local socket = {
    _VERSION = "LuaSocket 3.0 (client clock only)",
    gettime = host.gettime,
    sleep = host.sleep,
  }
  for _, name in ipairs({ "tcp", "tcp4", "tcp6", "udp", "udp4", "udp6", "connect", "connect4", "connect6",
    "bind", "select", "skip", "newtry", "protect" }) do
    socket[name] = function() error(message, 2) end
  end
  return socket
end
-- socket.sleep's argument is checked before the native call: a NaN or an infinity would keep the
-- native module sleeping (or spinning) for ever; a sleep is at most an hour, as with the client clock
local function checkedsleep(sleep)
  return function(n)
    local t = tonumber(n)
    if t == nil then
      error("bad argument #1 to 'sleep' (number expected, got " .. type(n) .. ")", 2)
    end
    if t ~= t or t == math.huge or t == -math.huge then
      error("bad argument #1 to 'sleep' (finite number expected, got " .. tostring(t) .. ")", 2)
    end
    if t > 3600 then t = 3600 end
    return sleep(t)
  end
end
local function guardedsocket(loader)
  return function(...)
    local m = loader(...)
    if type(m) == "table" and type(m.sleep) == "function" then
      m.sleep = checkedsleep(m.sleep)
    end
    return m
  end
end
-- loaders: name -> C function, or name -> the message naming the missing package
H.native = {}
function H.native.install(loaders)
  for name, loader in pairs(loaders) do
    package.loaded[name] = nil
    if type(loader) == "function" then
      preload[name] = name == "socket.core" and guardedsocket(loader) or loader
    elseif name == "socket.core" then
      preload[name] = function() return clockonly(loader) end
    else
      preload[name] = function() error(loader, 2) end
    end
  end
end
H.native.install(host.native)
