-- The demo's protocol module against the game server the client starts in-process.
local GameClient = require("net/GameClient")
local ID = GameClient.ID

local function expect(id, seconds)
  local m
  waitUntil(function() m = GameClient.take(id) return m ~= nil end, seconds or 5)
  return m
end

return {
  the_demo_client_plays_a_round_on_the_demo_server = function()
    assert(Kelvane.AppConst.SocketPort > 0, "no game server to connect to")
    GameClient.connect()
    waitUntil(function() return GameClient.ready end, 5)
    GameClient.login("demo-player")
    local me = expect(ID.LoginOk)
    GameClient.listTables()
    local tables = expect(ID.Tables).tables
    assert(#tables >= 1 and tables[1].seats >= 1)
    GameClient.enterTable(tables[1].tableId)
    assert(expect(ID.Entered).tableId == tables[1].tableId)
    local fish = expect(ID.FishSpawn, 10)
    GameClient.fire(1, 5, -450)
    local fired = expect(ID.Fired)
    assert(fired.playerId == me.playerId and fired.angle == -450 and fired.score == me.score - 5)
    GameClient.hit(1, { fish.fishId })
    local result = expect(ID.HitResult)
    local reward = 0
    for _, c in ipairs(result.caught) do reward = reward + c.reward end
    assert(result.score == fired.score + reward)
    GameClient.close()
  end,
}
