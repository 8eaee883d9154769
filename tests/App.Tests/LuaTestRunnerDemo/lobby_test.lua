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

return {
    a_thousand_tables_are_listed_with_a_screenful_of_items = function()
        local list = open() and Lobby.tables
        assert(list.Count == 1000, list.Count)
        waitUntil(function() return rowText(list, 0) ~= nil end, 3)
        assert(rowText(list, 0) == "Table 0001", rowText(list, 0))
        list:ScrollTo(500)
        waitUntil(function() return rowText(list, 500) ~= nil end, 3)
        assert(rowText(list, 500) == "Table 0501", rowText(list, 500))
        assert(list.itemObjectCount <= 20, list.itemObjectCount)
    end,

    b_bad_input_is_refused_quietly = function()
        local list = open() and Lobby.tables
        list:AddLuaDatas(-3)
        list:ScrollTo(-5)
        list:ScrollTo(99999999)
        assert(list.Count == 1000)
        assert(UIUtility.FindText(nil, "Name") == nil)
        assert(UIUtility.FindChildObject(Lobby.panel, "No/Such/Child") == nil)
        -- a destroyed object the script still holds says so
        local gone = SceneObject.New("gone")
        SceneObject.Destroy(gone)
        waitUntil(function() return not pcall(function() return gone.name end) end, 1)
        local ok, err = pcall(function() return gone.name end)
        assert(not ok and tostring(err):find("released") ~= nil, tostring(err))
    end,

    c_the_reel_stops_on_the_chosen_prize = function()
        open()
        waitUntil(function() return not Lobby.reel.brun end, 15)
        Lobby.Spin(6)
        assert(Lobby.reel.brun, "the reel did not start")
        waitUntil(function() return not Lobby.reel.brun end, 15)
        local prize = Util.Get(Lobby.panel, "Prize", "Engine.UI.Label").text
        assert(prize == "You won 5!", prize)
    end,

    z_the_lobby_closes = function()
        open()
        Lobby.Close()
        assert(not Lobby.opened and Lobby.panel == nil)
    end,
}
