-- The demo's lobby and the UI toolkit under it, in the game's own VM (the lobby opens directly here; in the game
-- it is behind the sign-in screen).
local Util = Kelvane.Util
local UIUtility = Kelvane.UIUtility
local SceneObject = Engine.Scene.SceneObject

local function open()
    if not Lobby.opened then Lobby.Open() end
    assert(Lobby.panel ~= nil, "the lobby did not open")
    return Lobby.panel
end

local function rowText(list, index)
    local data = list:GetData(index)
    if data == nil or data.item == nil then return nil end
    return Util.Get(data.item.itemObject, "Name", "Engine.UI.Label").text
end

local function lobbyText()
    return Util.Get(Lobby.panel, "Prize", "Engine.UI.Label").text
end

return {
    a_the_tables_of_the_game_server_are_listed = function()
        local list = open() and Lobby.tables
        -- the client's own development game server has eight tables
        waitUntil(function() return list.Count == 8 and rowText(list, 0) ~= nil end, 10)
        assert(rowText(list, 0) == "Table 1", rowText(list, 0))
        assert(list.itemObjectCount <= 10, list.itemObjectCount)
    end,

    b_bad_input_is_refused_quietly = function()
        local list = open() and Lobby.tables
        list:AddLuaDatas(-3)
        list:ScrollTo(-5)
        list:ScrollTo(99999999)
        assert(list.Count == 8)
        assert(UIUtility.FindText(nil, "Name") == nil)
        assert(UIUtility.FindChildObject(Lobby.panel, "No/Such/Child") == nil)
        -- a destroyed object the script still holds says so
        local gone = SceneObject.New("gone")
        SceneObject.Destroy(gone)
        waitUntil(function() return not pcall(function() return gone.name end) end, 1)
        local ok, err = pcall(function() return gone.name end)
        assert(not ok and tostring(err):find("released") ~= nil, tostring(err))
    end,

    c_the_reel_stops_where_the_server_says_and_pays_its_prize = function()
        open()
        waitUntil(function() return Flow.coins ~= nil end, 10)
        local before = Flow.coins
        Lobby.RequestSpin()
        waitUntil(function() return Lobby.reel.brun end, 5)
        waitUntil(function() return not Lobby.spinning end, 15)
        local name = Lobby.PRIZES[Lobby.lastPrize + 1]
        assert(lobbyText():find(name, 1, true) ~= nil, lobbyText())
        local paid = ({ 10, 50, 100, 1000, 20, 200, 5, 500 })[Lobby.lastPrize + 1]
        assert(Flow.coins == before - Lobby.SPIN_COST + paid, tostring(Flow.coins))
    end,

    d_the_shop_sells_for_the_servers_coins = function()
        open()
        waitUntil(function() return #Lobby.itemList > 0 end, 10)
        local item = Lobby.itemList[1]
        local before, owned = Flow.coins, item.owned
        Lobby.Buy("Item" .. item.itemId)
        waitUntil(function() return item.owned == owned + 1 end, 5)
        assert(Flow.coins == before - item.price, tostring(Flow.coins))
        assert(lobbyText() == "Bought " .. item.name .. " (" .. item.owned .. " owned)", lobbyText())
    end,

    z_the_lobby_closes = function()
        open()
        Lobby.Close()
        assert(not Lobby.opened and Lobby.panel == nil)
    end,
}
