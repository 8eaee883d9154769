-- The served fish table: joins FishTable to the game server. The server's spawns put fish on the authored
-- paths, every shot is reported, a bullet that touches a fish claims it, and only the server's answer
-- catches it and moves the score.
TableServer = TableServer or {}

local Util = Kelvane.Util
local GameClient = require("net/GameClient")
local ID = GameClient.ID

-- what one shot costs (1..100)
TableServer.COST = 1
-- the server's kinds (1..8) as the table's kinds (entries of FishTable.kinds); the rarest are the boss
local KIND = { 1, 2, 3, 4, 3, 5, 5, 5 }
-- the demo's authored paths: 1..14 for the shoal, 100 and 101 for the boss
local SHOAL_PATHS, BOSS_PATHS = 14, { 100, 101 }

local function fishName(fishId) return "Fish_" .. fishId end

local function pathFor(pathId, kind)
    if kind.big then return BOSS_PATHS[(pathId % #BOSS_PATHS) + 1] end
    return ((pathId - 1) % SHOAL_PATHS) + 1
end

local function spawn(f, offset)
    local kind = FishTable.kinds[KIND[f.kind] or 1]
    local rec = FishTable.SpawnOnPath(kind, pathFor(f.pathId, kind), offset, fishName(f.fishId))
    rec.serverId = f.fishId
    TableServer.spawned = TableServer.spawned + 1
    if kind.big then
        TableServer.bosses = TableServer.bosses + 1
        -- the boss arrives with a rumble
        if FishTable.shake ~= nil then FishTable.shake:shake() end
        Util.Log("demo: a boss fish arrives (fish " .. f.fishId .. ")")
    end
end

-- called by the flow once the server seated the player; the table opens next
function TableServer.Attach(entered, me)
    TableServer.entered, TableServer.me = entered, me
    TableServer.spawned, TableServer.bosses, TableServer.kills, TableServer.claims = 0, 0, 0, 0
    TableServer.open = {}
    FishTable.server = TableServer
end

function TableServer.Detach()
    UpdateBeat:Remove(TableServer.Update)
    if FishTable.server == TableServer then FishTable.server = nil end
    TableServer.entered = nil
end

-- FishTable: the table is built
function TableServer.Opened()
    FishTable.score = TableServer.me.score
    FishTable.scoreLabel.text = string.format("%09d", FishTable.score)
    -- the fish already swimming, placed where they are now
    local entered = TableServer.entered
    for _, f in ipairs(entered.fish) do
        spawn(f, math.max(0, (entered.serverTime - f.spawnTime) / 1000))
    end
    UpdateBeat:Add(TableServer.Update)
end

-- the server keeps a shot that claimed nothing for 10 s and refuses more than 64 of them: the cannon holds
-- its fire before that (wall-clock seconds, since the server counts in those)
TableServer.MAX_OPEN_SHOTS, TableServer.SHOT_MEMORY = 60, 11
local function now() return os ~= nil and os.time ~= nil and os.time() or FishTable.time end

function TableServer.CanFire()
    local open, t = TableServer.open, now()
    for id, at in pairs(open) do
        if t - at > TableServer.SHOT_MEMORY then open[id] = nil end
    end
    local n = 0
    for _ in pairs(open) do n = n + 1 end
    return n < TableServer.MAX_OPEN_SHOTS
end

-- FishTable: a shot left the cannon (angle in tenths of a degree)
function TableServer.Fire(bulletId, angle)
    TableServer.open[bulletId] = now()
    GameClient.fire(bulletId, TableServer.COST, angle)
end

-- FishTable: a bullet touched a fish
function TableServer.Claim(rec, bulletId)
    if rec.serverId == nil or bulletId == nil then return end
    TableServer.claims = TableServer.claims + 1
    TableServer.open[bulletId] = nil
    GameClient.hit(bulletId, { rec.serverId })
end

local handle = {
    [ID.FishSpawn] = function(m) spawn(m, 0) end,
    [ID.FishGone] = function(m) FishTable.Remove(fishName(m.fishId)) end,
    [ID.Fired] = function(m)
        if m.playerId == TableServer.me.playerId then FishTable.SetScore(m.score) end
    end,
    [ID.HitResult] = function(m)
        local mine = m.playerId == TableServer.me.playerId
        for _, c in ipairs(m.caught) do
            if mine then
                TableServer.kills = TableServer.kills + 1
                FishTable.Catch(fishName(c.fishId), c.reward, m.score)
            else
                FishTable.Remove(fishName(c.fishId))
            end
        end
        if mine then FishTable.SetScore(m.score) end
    end,
    [ID.Kick] = function(m) Flow.Lost("You were removed from the table: " .. tostring(m.text)) end,
    [ID.Error] = function(m) Util.LogWarning("demo: the game server says " .. m.code .. ": " .. tostring(m.text)) end,
    -- the heartbeat's answer and what the lobby asked before the table opened
    [ID.HeartbeatAck] = function() end,
}

function TableServer.Update(dt)
    if TableServer.entered == nil then return end
    -- the table owns the inbox while it plays: every message is handled once, in order
    local inbox = GameClient.inbox
    GameClient.inbox = {}
    for _, m in ipairs(inbox) do
        local h = handle[m.id]
        if h ~= nil then h(m) end
        if TableServer.entered == nil then return end
    end
    if not GameClient.connected then
        Flow.Lost("The connection to the game server was lost")
        return
    end
end

return TableServer
