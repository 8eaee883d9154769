-- LuaBitOp semantics on Lua 5.4 integers: arguments are taken modulo 2^32 (non-integral numbers
-- rounded to nearest, ties to even), results are signed 32-bit integers.
local H, host = ...
local type, tonumber, tointeger, fmod, error, select, format, sub = type, tonumber, math.tointeger, math.fmod, error, select, string.format, string.sub

local function tob(x, fname, argn)
  local i = tointeger(x)
  if i == nil then
    local n = tonumber(x)
    if n == nil then
      error("bad argument #" .. argn .. " to '" .. fname .. "' (number expected, got " .. type(x) .. ")", 3)
    end
    i = tointeger(n)
    if i == nil then
      if n ~= n or n == 1 / 0 or n == -1 / 0 then return 0 end
      n = fmod(n, 4294967296.0)
      i = tointeger((n + 6755399441055744.0) - 6755399441055744.0)
    end
  end
  return i
end

local function norm(i)
  i = i & 0xFFFFFFFF
  if i >= 0x80000000 then return i - 0x100000000 end
  return i
end

local bit = {}

function bit.tobit(x) return norm(tob(x, "tobit", 1)) end

function bit.bnot(x) return norm(~tob(x, "bnot", 1)) end

function bit.band(a, b, ...)
  local r = tob(a, "band", 1)
  if b ~= nil then r = r & tob(b, "band", 2) end
  for i = 1, select("#", ...) do r = r & tob((select(i, ...)), "band", i + 2) end
  return norm(r)
end

function bit.bor(a, b, ...)
  local r = tob(a, "bor", 1)
  if b ~= nil then r = r | tob(b, "bor", 2) end
  for i = 1, select("#", ...) do r = r | tob((select(i, ...)), "bor", i + 2) end
  return norm(r)
end

function bit.bxor(a, b, ...)
  local r = tob(a, "bxor", 1)
  if b ~= nil then r = r ~ tob(b, "bxor", 2) end
  for i = 1, select("#", ...) do r = r ~ tob((select(i, ...)), "bxor", i + 2) end
  return norm(r)
end

function bit.lshift(x, n) return norm(tob(x, "lshift", 1) << (tob(n, "lshift", 2) & 31)) end

function bit.rshift(x, n) return norm((tob(x, "rshift", 1) & 0xFFFFFFFF) >> (tob(n, "rshift", 2) & 31)) end

-- a negative 32-bit value is sign-extended in 64 bits, so a logical shift by up to 31 fills with ones
function bit.arshift(x, n) return norm(norm(tob(x, "arshift", 1)) >> (tob(n, "arshift", 2) & 31)) end

function bit.rol(x, n)
  local u, s = tob(x, "rol", 1) & 0xFFFFFFFF, tob(n, "rol", 2) & 31
  return norm((u << s) | (u >> (32 - s)))
end

function bit.ror(x, n)
  local u, s = tob(x, "ror", 1) & 0xFFFFFFFF, tob(n, "ror", 2) & 31
  return norm((u >> s) | (u << (32 - s)))
end

function bit.bswap(x)
  local u = tob(x, "bswap", 1) & 0xFFFFFFFF
  return norm(((u & 0xFF) << 24) | ((u & 0xFF00) << 8) | ((u >> 8) & 0xFF00) | (u >> 24))
end

function bit.tohex(x, n)
  local digits = n == nil and 8 or tob(n, "tohex", 2)
  local fmt = "%08x"
  if digits < 0 then
    digits = -digits
    fmt = "%08X"
  end
  if digits > 8 then digits = 8 end
  local s = format(fmt, tob(x, "tohex", 1) & 0xFFFFFFFF)
  return sub(s, 9 - digits)
end

package.loaded.bit = bit
_G.bit = bit
