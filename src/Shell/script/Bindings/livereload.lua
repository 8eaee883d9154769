-- Live reload of one module, in place: its chunk runs again, and every table it made anew (a global module
-- table such as `Lobby = {}`, or the table it returns) is merged into the table the game already holds, so
-- references other modules keep see the new functions. Functions and plain values are taken from the new
-- table, nested plain tables are merged the same way, and fields the new chunk does not set (state the game
-- put there while running) stay. A module's OnReload(module) runs afterwards. A chunk that does not compile
-- or raises while running changes nothing it can take back: the globals it replaced are put back.
local load, xpcall, traceback, pairs, rawget, rawset, type, getmetatable = load, xpcall, debug.traceback, pairs, rawget, rawset, type, getmetatable
local loaded, G = package.loaded, _G

local function merge(old, new, seen)
  seen[new] = true
  for k, v in pairs(new) do
    local o = rawget(old, k)
    if type(v) == "table" and type(o) == "table" and o ~= v and getmetatable(v) == nil and not seen[v] then
      merge(o, v, seen)
    else
      rawset(old, k, v)
    end
  end
end

-- name: the module's require name ("ui/Lobby"); file: its chunk name ("ui/Lobby.lua"); source: its text.
-- Returns true and the number of tables merged, or false and the error.
return function(name, file, source)
  -- the name it was required by: "ui/Lobby" or "ui.Lobby"
  if loaded[name] == nil then
    local dotted = name:gsub("/", ".")
    if loaded[dotted] ~= nil then name = dotted end
  end
  local chunk, err = load(source, "@" .. file)
  if chunk == nil then return false, err end
  local before = {}
  for k, v in pairs(G) do
    if type(v) == "table" then before[k] = v end
  end
  local ok, result = xpcall(chunk, traceback, name)
  if not ok then
    for k, v in pairs(before) do
      if rawget(G, k) ~= v then rawset(G, k, v) end
    end
    return false, result
  end
  local merged, list = {}, {}
  local function keep(old, new)
    if merged[old] then return end
    merged[old] = true
    merge(old, new, {})
    list[#list + 1] = old
  end
  for k, old in pairs(before) do
    local new = rawget(G, k)
    if new ~= old and type(new) == "table" then
      keep(old, new)
      rawset(G, k, old)
    end
  end
  local previous = loaded[name]
  if type(result) == "table" and type(previous) == "table" and result ~= previous then
    keep(previous, result)
  elseif result ~= nil and previous == nil then
    loaded[name] = result
  end
  for _, t in ipairs(list) do
    local hook = rawget(t, "OnReload")
    if type(hook) == "function" then
      local hok, herr = xpcall(hook, traceback, t)
      if not hok then return false, herr end
    end
  end
  return true, #list
end
