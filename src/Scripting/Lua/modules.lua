-- The native modules the game's scripts require. cjson is real (C#); socket.core offers its clock;
-- the others are present so require works, and every function not offered here raises a clear error.
local H, host = ...
local loaded = package.loaded

local function unavailable(module, names, t)
  t = t or {}
  for _, name in ipairs(names) do
    if t[name] == nil then
      t[name] = function()
        error(module .. "." .. name .. " is not available on this client", 2)
      end
    end
  end
  return t
end

loaded["cjson"] = host.cjson
loaded["cjson.safe"] = host.cjsonsafe

-- lua-protobuf
local pb = {}
local function tohex(s)
  return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end))
end
local function fromhex(s)
  return (s:gsub("%s+", ""):gsub("%x%x", function(h) return string.char(tonumber(h, 16)) end))
end
pb.tohex = tohex
pb.fromhex = fromhex
unavailable("pb", { "load", "loadfile", "encode", "decode", "clear", "type", "types", "field", "fields",
  "enum", "defaults", "hook", "option", "state", "pack", "unpack", "typefmt", "result" }, pb)
loaded["pb"] = pb

-- LPeg
local lpeg = { version = function() return "unavailable" end }
unavailable("lpeg", { "match", "type", "setmaxstack", "locale", "P", "R", "S", "V", "B", "C", "Carg", "Cb",
  "Cc", "Cf", "Cg", "Cp", "Cs", "Ct", "Cmt" }, lpeg)
loaded["lpeg"] = lpeg

-- LuaSocket core: the clock is real, networking goes through the client's own network manager
local socket = {
  _VERSION = "LuaSocket 3.0 (client subset)",
  gettime = host.gettime,
  sleep = host.sleep,
}
unavailable("socket.core", { "tcp", "tcp4", "tcp6", "udp", "udp4", "udp6", "connect", "connect4", "connect6",
  "bind", "select", "skip", "newtry", "protect" }, socket)
socket.dns = unavailable("socket.core.dns", { "toip", "tohostname", "gethostname", "getaddrinfo", "getnameinfo" })
loaded["socket.core"] = socket

-- sproto
local sproto = unavailable("sproto.core", { "newproto", "deleteproto", "dumpproto", "querytype", "decode",
  "encode", "protocol", "loadproto", "saveproto", "default", "pack", "unpack" })
loaded["sproto.core"] = sproto
