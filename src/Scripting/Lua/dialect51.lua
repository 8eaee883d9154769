-- More of Lua 5.1 on Lua 5.4, after compat51.lua: the library functions 5.2 to 5.4 dropped, and the
-- truncation of fractional numbers where 5.1 wanted an integer (5.4 raises "number has no integer
-- representation" there). What no library function can change is listed in README.md.
local G = _G
local type, select, pairs, tonumber, error = type, select, pairs, tonumber, error
local floor, ceil, mtype, tointeger, huge = math.floor, math.ceil, math.type, math.tointeger, math.huge
local pack, unpack = table.pack, table.unpack

-- 5.1 converted a fractional number to an integer by truncation toward zero
local function trunc(v)
  if mtype(v) ~= "float" or v ~= v or v == huge or v == -huge then return v end
  local t = v >= 0 and floor(v) or ceil(v)
  return tointeger(t) or t
end

-- string.format: %d %i %c %o %u %x %X take the truncated value of a fractional number
local format = string.format
local intArgs, cached = {}, 0
local function scan(fmt)
  local positions, arg, i = false, 0, 1
  while true do
    local s = fmt:find("%", i, true)
    if s == nil then return positions end
    if fmt:sub(s + 1, s + 1) == "%" then
      i = s + 2
    else
      arg = arg + 1
      local after, conv = fmt:match("^[-+ #0]*%d*%.?%d*()(.?)", s + 1)
      if conv ~= "" and ("dicouxX"):find(conv, 1, true) then
        positions = positions or {}
        positions[#positions + 1] = arg
      end
      i = (after or s + 1) + 1
    end
  end
end
function string.format(fmt, ...)
  if type(fmt) ~= "string" then return format(fmt, ...) end
  local p = intArgs[fmt]
  if p == nil then
    p = scan(fmt)
    if cached > 4096 then intArgs, cached = {}, 0 end
    intArgs[fmt], cached = p, cached + 1
  end
  if not p then return format(fmt, ...) end
  local slow = false
  for k = 1, #p do
    local v = select(p[k], ...)
    if mtype(v) == "float" or type(v) == "string" then slow = true break end
  end
  if not slow then return format(fmt, ...) end
  local args = pack(...)
  for k = 1, #p do
    local v = args[p[k]]
    if type(v) == "string" then v = tonumber(v) or v end
    args[p[k]] = trunc(v)
  end
  return format(fmt, unpack(args, 1, args.n))
end

-- positions and counts of the string library, as 5.1 took them
local sub, rep, byte, char = string.sub, string.rep, string.byte, string.char
function string.sub(s, i, j)
  if mtype(i) == "float" or mtype(j) == "float" then return sub(s, trunc(i), trunc(j)) end
  return sub(s, i, j)
end
function string.rep(s, n, sep)
  return rep(s, trunc(n), sep)
end
function string.byte(s, i, j)
  if mtype(i) == "float" or mtype(j) == "float" then return byte(s, trunc(i), trunc(j)) end
  return byte(s, i, j)
end
function string.char(...)
  local n = select("#", ...)
  for k = 1, n do
    if mtype((select(k, ...))) == "float" then
      local args = pack(...)
      for m = 1, n do args[m] = trunc(args[m]) end
      return char(unpack(args, 1, n))
    end
  end
  return char(...)
end

-- math.random(m[, n]) with fractional bounds, as 5.1 (which floored them)
local random = math.random
function math.random(m, n)
  if m == nil then return random() end
  if mtype(m) == "float" then m = floor(m) end
  if n == nil then return random(m) end
  if mtype(n) == "float" then n = floor(n) end
  return random(m, n)
end

string.gfind = string.gmatch
math.mod = math.fmod
math.atan2 = math.atan2 or function(y, x) return math.atan(y, x) end
math.cosh = math.cosh or function(x) return (math.exp(x) + math.exp(-x)) / 2 end
math.sinh = math.sinh or function(x) return (math.exp(x) - math.exp(-x)) / 2 end
math.tanh = math.tanh or function(x) local a, b = math.exp(x), math.exp(-x) return (a - b) / (a + b) end
math.frexp = math.frexp or function(x)
  if x == 0 or x ~= x or x == huge or x == -huge then return x, 0 end
  local e = floor(math.log(math.abs(x), 2)) + 1
  local m = x / 2.0 ^ e
  -- keep the mantissa in [0.5, 1)
  if math.abs(m) >= 1 then m, e = m / 2, e + 1 elseif math.abs(m) < 0.5 then m, e = m * 2, e - 1 end
  return m, e
end

function table.foreach(t, f)
  for k, v in pairs(t) do
    local r = f(k, v)
    if r ~= nil then return r end
  end
end
function table.foreachi(t, f)
  for i = 1, #t do
    local r = f(i, t[i])
    if r ~= nil then return r end
  end
end
table.getn = function(t) return #t end
-- the size of a table is its border on 5.4: setn has nothing to set
table.setn = function(t) return t end

G.gcinfo = G.gcinfo or function() return floor(collectgarbage("count")) end
