-- The engine's value types as the scripts see them: class tables (Vector2, Vector3, Vector4, Quaternion,
-- Color, Rect) with their arithmetic, their metatables kept in the registry under "Kelvane.class.<name>"
-- so that values made in C# get them too.
local reg = debug.getregistry()
local sqrt, type, setmetatable, rawget, format = math.sqrt, type, setmetatable, rawget, string.format

local function class(name, constants)
    local c = {}
    c.__index = c
    c.__name = name
    setmetatable(c, {
        __index = function(_, k)
            local make = constants[k]
            if make then return make() end
        end,
        __call = function(_, ...) return c.New(...) end,
    })
    reg["Kelvane.class." .. name] = c
    _G[name] = c
    return c
end

local function num(v) return type(v) == "number" end
local function f2(v) return format("%.2f", v) end

-- Vector3
local V3
V3 = class("Vector3", {
    zero = function() return V3.New(0, 0, 0) end,
    one = function() return V3.New(1, 1, 1) end,
    up = function() return V3.New(0, 1, 0) end,
    down = function() return V3.New(0, -1, 0) end,
    left = function() return V3.New(-1, 0, 0) end,
    right = function() return V3.New(1, 0, 0) end,
    forward = function() return V3.New(0, 0, 1) end,
    back = function() return V3.New(0, 0, -1) end,
})
function V3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, V3) end
function V3:Set(x, y, z) self.x, self.y, self.z = x or 0, y or 0, z or 0 return self end
function V3:Clone() return V3.New(self.x, self.y, self.z) end
function V3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function V3:Magnitude() return sqrt(self:SqrMagnitude()) end
function V3.Normalize(v)
    local m = V3.Magnitude(v)
    if m < 1e-5 then return V3.New(0, 0, 0) end
    return V3.New(v.x / m, v.y / m, v.z / m)
end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return V3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3.Distance(a, b) return V3.Magnitude(a - b) end
function V3.Lerp(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return V3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function V3.Scale(a, b) return V3.New(a.x * b.x, a.y * b.y, a.z * b.z) end
V3.__add = function(a, b) return V3.New(a.x + b.x, a.y + b.y, a.z + (b.z or 0)) end
V3.__sub = function(a, b) return V3.New(a.x - b.x, a.y - b.y, a.z - (b.z or 0)) end
V3.__mul = function(a, b)
    if num(a) then return V3.New(b.x * a, b.y * a, b.z * a) end
    if num(b) then return V3.New(a.x * b, a.y * b, a.z * b) end
    return V3.New(a.x * b.x, a.y * b.y, a.z * b.z)
end
V3.__div = function(a, d) return V3.New(a.x / d, a.y / d, a.z / d) end
V3.__unm = function(a) return V3.New(-a.x, -a.y, -a.z) end
V3.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
V3.__tostring = function(v) return "(" .. f2(v.x) .. ", " .. f2(v.y) .. ", " .. f2(v.z) .. ")" end

-- Vector2
local V2
V2 = class("Vector2", {
    zero = function() return V2.New(0, 0) end,
    one = function() return V2.New(1, 1) end,
    up = function() return V2.New(0, 1) end,
    down = function() return V2.New(0, -1) end,
    left = function() return V2.New(-1, 0) end,
    right = function() return V2.New(1, 0) end,
})
function V2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, V2) end
function V2:Set(x, y) self.x, self.y = x or 0, y or 0 return self end
function V2:Clone() return V2.New(self.x, self.y) end
function V2:SqrMagnitude() return self.x * self.x + self.y * self.y end
function V2:Magnitude() return sqrt(self:SqrMagnitude()) end
function V2.Normalize(v)
    local m = V2.Magnitude(v)
    if m < 1e-5 then return V2.New(0, 0) end
    return V2.New(v.x / m, v.y / m)
end
function V2.Dot(a, b) return a.x * b.x + a.y * b.y end
function V2.Distance(a, b) return V2.Magnitude(a - b) end
V2.__add = function(a, b) return V2.New(a.x + b.x, a.y + b.y) end
V2.__sub = function(a, b) return V2.New(a.x - b.x, a.y - b.y) end
V2.__mul = function(a, b)
    if num(a) then return V2.New(b.x * a, b.y * a) end
    if num(b) then return V2.New(a.x * b, a.y * b) end
    return V2.New(a.x * b.x, a.y * b.y)
end
V2.__div = function(a, d) return V2.New(a.x / d, a.y / d) end
V2.__unm = function(a) return V2.New(-a.x, -a.y) end
V2.__eq = function(a, b) return a.x == b.x and a.y == b.y end
V2.__tostring = function(v) return "(" .. f2(v.x) .. ", " .. f2(v.y) .. ")" end

-- Vector4
local V4
V4 = class("Vector4", { zero = function() return V4.New(0, 0, 0, 0) end, one = function() return V4.New(1, 1, 1, 1) end })
function V4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, V4) end
V4.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
V4.__tostring = function(v) return "(" .. f2(v.x) .. ", " .. f2(v.y) .. ", " .. f2(v.z) .. ", " .. f2(v.w) .. ")" end

-- Quaternion (the rotation math is the engine's)
local Q
Q = class("Quaternion", { identity = function() return Q.New(0, 0, 0, 1) end })
function Q.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Q) end
function Q.Euler(x, y, z)
    if type(x) == "table" then x, y, z = x.x, x.y, x.z end
    return Kelvane.ValueTypes.Euler(x, y, z)
end
function Q.AngleAxis(angle, axis) return Kelvane.ValueTypes.AngleAxis(angle, axis) end
function Q.LookRotation(forward, up) return Kelvane.ValueTypes.LookRotation(forward, up) end
function Q.Inverse(q) return Kelvane.ValueTypes.Inverse(q) end
function Q:ToEulerAngles() return Kelvane.ValueTypes.EulerAngles(self) end
Q.__mul = function(a, b)
    if getmetatable(b) == Q then return Kelvane.ValueTypes.Multiply(a, b) end
    return Kelvane.ValueTypes.Rotate(a, b)
end
Q.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
Q.__tostring = function(q) return "(" .. f2(q.x) .. ", " .. f2(q.y) .. ", " .. f2(q.z) .. ", " .. f2(q.w) .. ")" end

-- Color
local C
C = class("Color", {
    white = function() return C.New(1, 1, 1, 1) end,
    black = function() return C.New(0, 0, 0, 1) end,
    clear = function() return C.New(0, 0, 0, 0) end,
    red = function() return C.New(1, 0, 0, 1) end,
    green = function() return C.New(0, 1, 0, 1) end,
    blue = function() return C.New(0, 0, 1, 1) end,
    yellow = function() return C.New(1, 0.92156863, 0.015686275, 1) end,
    gray = function() return C.New(0.5, 0.5, 0.5, 1) end,
})
function C.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, C) end
function C.Lerp(x, y, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return C.New(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t)
end
C.__add = function(x, y) return C.New(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
C.__mul = function(x, y)
    if num(x) then return C.New(y.r * x, y.g * x, y.b * x, y.a * x) end
    if num(y) then return C.New(x.r * y, x.g * y, x.b * y, x.a * y) end
    return C.New(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
C.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
C.__tostring = function(c) return "RGBA(" .. f2(c.r) .. ", " .. f2(c.g) .. ", " .. f2(c.b) .. ", " .. f2(c.a) .. ")" end

-- Rect
local R = class("Rect", {})
function R.New(x, y, w, h) return setmetatable({ x = x or 0, y = y or 0, width = w or 0, height = h or 0 }, R) end
function R:Contains(p) return p.x >= self.x and p.x < self.x + self.width and p.y >= self.y and p.y < self.y + self.height end
R.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.width == b.width and a.height == b.height end
R.__tostring = function(r) return "(x:" .. f2(r.x) .. ", y:" .. f2(r.y) .. ", width:" .. f2(r.width) .. ", height:" .. f2(r.height) .. ")" end
