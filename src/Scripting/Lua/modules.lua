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
for name, loader in pairs(host.native) do
  if type(loader) == "function" then
    preload[name] = loader
  elseif name == "socket.core" then
    preload[name] = function() return clockonly(loader) end
  else
    preload[name] = function() error(loader, 2) end
  end
end
