-- The script side of the frame loop: coroutines resumed by the host every frame, and the
-- per-frame, late-frame and fixed-step events scripts listen to.
local H, host = ...
local create, resume, status, running, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.running, coroutine.yield
local traceback, xpcall, select, error, type, tostring = debug.traceback, xpcall, select, error, type, tostring
local logerror = host.logerror

-- ------------------------------------------------------------------ coroutines

local list = {}        -- started coroutines still alive, in start order
local wake = {}        -- co -> { t = wake time, f = wake frame, reg = frame it began waiting }
local stopped = setmetatable({}, { __mode = "k" })
local started = setmetatable({}, { __mode = "k" })
local now, frame = 0, 0

local function resumeOne(co, ...)
  local ok, err = resume(co, ...)
  if not ok then
    wake[co] = nil
    logerror("coroutine error: " .. traceback(co, tostring(err)))
    return
  end
  if status(co) == "dead" then
    wake[co] = nil
  elseif wake[co] == nil and not stopped[co] then
    -- a plain coroutine.yield(): resume next frame
    wake[co] = { f = frame + 1, reg = frame }
  end
end

local function managed()
  local co, main = running()
  if main or not started[co] then
    error("this coroutine was not started with coroutine.start", 3)
  end
  return co
end

function coroutine.start(f, ...)
  if type(f) ~= "function" then
    error("bad argument #1 to 'start' (function expected, got " .. type(f) .. ")", 2)
  end
  local co = create(f)
  started[co] = true
  list[#list + 1] = co
  resumeOne(co, ...)
  return co
end

function coroutine.wait(seconds)
  local co = managed()
  wake[co] = { t = now + (seconds or 0), reg = frame }
  return yield()
end

function coroutine.step(frames)
  local co = managed()
  wake[co] = { f = frame + (frames or 1), reg = frame }
  return yield()
end

function coroutine.stop(co)
  if co ~= nil then
    stopped[co] = true
    wake[co] = nil
  end
end

-- resumes every coroutine whose wait is over; called once per frame by the host
local function step(dt)
  frame = frame + 1
  now = now + dt
  local n = #list
  for i = 1, n do
    local co = list[i]
    local w = wake[co]
    if w and w.reg < frame and ((w.f and frame >= w.f) or (w.t and now >= w.t)) then
      wake[co] = nil
      resumeOne(co)
    end
  end
  -- keep the ones still waiting (and those started during this step), in order
  local j = 0
  for i = 1, #list do
    local co = list[i]
    if wake[co] and not stopped[co] then
      j = j + 1
      list[j] = co
    end
  end
  for i = #list, j + 1, -1 do list[i] = nil end
end

local function count() return #list end

-- ------------------------------------------------------------------ events

local Event = {}
Event.__index = Event

local function newEvent(name)
  return setmetatable({ name = name, handlers = {} }, Event)
end

function Event:Add(f, obj)
  if type(f) ~= "function" then
    error("bad argument #1 to 'Add' (function expected, got " .. type(f) .. ")", 2)
  end
  local hs = self.handlers
  hs[#hs + 1] = { f = f, obj = obj }
end

function Event:Remove(f, obj)
  for _, h in ipairs(self.handlers) do
    if h.f == f and h.obj == obj and not h.removed then
      h.removed = true
      self.dirty = true
      return true
    end
  end
  return false
end

function Event:Count()
  local c = 0
  for _, h in ipairs(self.handlers) do
    if not h.removed then c = c + 1 end
  end
  return c
end

local function fire(ev, dt)
  local hs = ev.handlers
  local n = #hs -- handlers added while firing run from the next fire on
  for i = 1, n do
    local h = hs[i]
    if not h.removed then
      local ok, err
      if h.obj ~= nil then
        ok, err = xpcall(h.f, traceback, h.obj, dt)
      else
        ok, err = xpcall(h.f, traceback, dt)
      end
      if not ok then
        logerror(ev.name .. " listener error: " .. tostring(err))
      end
    end
  end
  if ev.dirty then
    ev.dirty = false
    local j = 0
    for i = 1, #hs do
      local h = hs[i]
      if not h.removed then
        j = j + 1
        hs[j] = h
      end
    end
    for i = #hs, j + 1, -1 do hs[i] = nil end
  end
end

UpdateBeat = newEvent("UpdateBeat")
LateUpdateBeat = newEvent("LateUpdateBeat")
FixedUpdateBeat = newEvent("FixedUpdateBeat")

H.loop = {
  update = function(dt) fire(UpdateBeat, dt) end,
  lateupdate = function(dt) fire(LateUpdateBeat, dt) end,
  fixedupdate = function(dt) fire(FixedUpdateBeat, dt) end,
  step = step,
  count = count,
}
