-- The game's way through its screens: title -> sign-in -> lobby (on the game server: its tables, the prize
-- reel, the shop) -> a table -> back to the lobby -> back to the title. Escape goes back one screen and asks
-- before quitting from the title; left alone on the title, the game shows a local table (attract mode) until
-- the player clicks or presses a key. A failure on the way (no game server, a lost connection, a kick) shows
-- the notice dialog with a retry; the player is never left at a screen that waits for nothing.
Flow = Flow or {}

local Util = Kelvane.Util
local UIUtility = Kelvane.UIUtility
local SceneObject = Engine.Scene.SceneObject
local InputState = Engine.Input.InputState
local GameClient = require("net/GameClient")
local ID = GameClient.ID

-- how long each step of joining a table may take before the player is told
Flow.waitSeconds = 8
Flow.playerName = "demo-player"
-- the connection stays up from the lobby on: a heartbeat keeps it, the lobby's table list is asked again
Flow.heartbeatSeconds = 5
Flow.refreshSeconds = 3
-- the title moves on to a local table after this long without input (attract mode)
Flow.attractSeconds = 5

-- a button of the flow's own, its centre at pos from the parent's centre, or from a corner of the parent
-- (corner (0, 1): the top-left one)
local function button(name, parent, text, pos, color, onClick, corner, size)
    local o = SceneObject.New(name)
    local r = o:AddComponent("Engine.UI.UIRectangle")
    o.transform:SetParent(parent.transform, false)
    if corner ~= nil then
        r.anchorMin, r.anchorMax = corner, corner
    end
    r.anchoredPosition = pos
    r.sizeDelta = size or Vector2.New(320, 100)
    o:AddComponent("Engine.UI.Image").color = color
    local t = SceneObject.New("Text")
    local tr = t:AddComponent("Engine.UI.UIRectangle")
    t.transform:SetParent(o.transform, false)
    tr.sizeDelta = r.sizeDelta
    local label = t:AddComponent("Engine.UI.Label")
    label.text = text
    label.fontSize = 44
    label.alignment = Engine.UI.TextAnchor.MiddleCenter
    label.color = Color.New(0.05, 0.1, 0.15, 1)
    label.raycastTarget = false
    UIUtility.AddClickEvent(o, onClick, name)
    return o, label
end

-- the title's "Start": sign in, then the lobby
function Flow.Play()
    Flow.active = true
    LoginPanel.Open(Flow.ToLobby)
end

-- the title's "Fish Table": sign in, then a seat at the first table with room
function Flow.QuickPlay()
    Flow.active = true
    LoginPanel.Open(function()
        Flow.ToLobby()
        Flow.EnterTable()
    end)
end

function Flow.ToLobby()
    Flow.active = true
    Lobby.Open()
end

-- the lobby, however it was opened, gets the flow's buttons and the server's data
function Flow.HookLobby(panel)
    if panel == nil or Util.Child(panel, "PlayButton") ~= nil then return end
    local _, label = button("PlayButton", panel, "Play", Vector2.New(-700, -440), Color.New(0.35, 0.8, 0.45, 1), function() Flow.EnterTable() end)
    Flow.playLabel = label
    button("QuitButton", panel, "Quit", Vector2.New(700, -440), Color.New(0.85, 0.45, 0.4, 1), Flow.Quit)
    Flow.LobbySession()
end

function Flow.Quit()
    Util.Log("demo: quit from the lobby")
    Kelvane.Util.ApplicationQuit()
end

local function status(text)
    if Flow.playLabel ~= nil and Lobby.panel ~= nil then Flow.playLabel.text = text end
end

-- waits for a message (or the transport to fail); nil and the reason when it does not come
local function await(id)
    local waited = 0
    while waited < Flow.waitSeconds do
        local m = GameClient.take(id)
        if m ~= nil then return m end
        local kick = GameClient.take(ID.Kick)
        if kick ~= nil then return nil, "You were removed: " .. tostring(kick.text) end
        local err = GameClient.take(ID.Error)
        if err ~= nil then return nil, "The game server refused: " .. tostring(err.text) end
        if not GameClient.connected and #GameClient.events > 0 then return nil, "Cannot reach the game server" end
        coroutine.wait(0.05)
        waited = waited + 0.05
    end
    return nil, "The game server does not answer"
end

-- the socket goes to the configured game server ("GameIp"/"GamePort") unless something set it already
local function target()
    local c = Kelvane.AppConst
    if (c.SocketAddress == nil or c.SocketAddress == "") and (c.SocketPort or 0) == 0 then
        c.SocketAddress = c.GameIp
        c.SocketPort = tonumber(c.GamePort) or 0
    end
end

-- connects and signs in at the game server once; later calls (from coroutines) get the same player
local function session()
    while Flow.connecting do coroutine.wait(0.05) end
    if GameClient.ready and Flow.me ~= nil then return Flow.me end
    Flow.connecting = true
    Flow.me = nil
    target()
    GameClient.connect()
    local waited = 0
    while not GameClient.ready do
        if (#GameClient.events > 0 and not GameClient.connected) or waited >= Flow.waitSeconds then
            Flow.connecting = false
            return nil, "Cannot reach the game server"
        end
        coroutine.wait(0.05)
        waited = waited + 0.05
    end
    GameClient.take(ID.Welcome)
    GameClient.login(Flow.playerName)
    local me, why = await(ID.LoginOk)
    Flow.connecting = false
    if me == nil then return nil, why end
    Flow.me = me
    Flow.SetCoins(me.score)
    Util.Log("demo: signed in at the game server as player " .. me.playerId)
    return me
end

-- a seat at the table (or at the first one with room); the player and the seat, or nil and why
local function join(tableId)
    local me, why = session()
    if me == nil then return nil, why end
    if tableId == nil then
        GameClient.listTables()
        local list
        list, why = await(ID.Tables)
        if list == nil then return nil, why end
        Lobby.SetTables(list.tables)
        for _, t in ipairs(list.tables) do
            if t.players < t.seats then tableId = t.tableId break end
        end
        if tableId == nil then return nil, "Every table is full" end
    end
    GameClient.enterTable(tableId)
    local entered
    entered, why = await(ID.Entered)
    if entered == nil then return nil, why end
    return me, entered
end

-- the player's coins, as the game server last said
function Flow.SetCoins(score)
    Flow.coins = score
    Lobby.ShowCoins(score)
end

-- the lobby's data from the game server: its tables (asked again every few seconds) and the shop's items
function Flow.LobbySession()
    if Flow.lobbyLoop then return end
    Flow.lobbyLoop = true
    coroutine.start(function()
        local me, why = session()
        if me == nil then
            Flow.lobbyLoop = false
            Lobby.Say(tostring(why))
            return
        end
        GameClient.listItems()
        while Lobby.opened and not FishTable.opened and GameClient.ready do
            GameClient.listTables()
            coroutine.wait(Flow.refreshSeconds)
        end
        Flow.lobbyLoop = false
    end)
end

-- what the lobby does with the server's messages while it is shown (the table takes them while it plays)
local lobbyHandle = {
    [ID.Tables] = function(m) Lobby.SetTables(m.tables) end,
    [ID.Items] = function(m) Lobby.SetItems(m.items) end,
    [ID.SpinResult] = function(m)
        Lobby.SpinResult(m.prize, m.reward, m.score)
    end,
    [ID.ItemBought] = function(m)
        Lobby.ItemBought(m.itemId, m.owned)
        Flow.SetCoins(m.score)
    end,
    [ID.Error] = function(m) Lobby.Refused(m.code, tostring(m.text)) end,
    [ID.Kick] = function(m)
        Flow.me = nil
        Lobby.Say("Removed by the game server: " .. tostring(m.text))
    end,
}

-- the lobby's "Play" (no table: the first with room) and a click on a row of the table list
function Flow.EnterTable(tableId)
    if Flow.joining or FishTable.opened then return end
    -- the lobby is open to all; a table only to the signed-in
    if not LoginPanel.signedIn and LoginPanel.sceneObject == nil and not Flow.skipSignIn then
        LoginPanel.Open(function()
            Flow.skipSignIn = true
            Flow.EnterTable(tableId)
            Flow.skipSignIn = false
        end)
        return
    end
    Flow.joining = true
    status("Connecting...")
    coroutine.start(function()
        local me, entered = join(tableId)
        Flow.joining = false
        if me == nil then
            status("Play")
            Flow.Fail(entered)
            return
        end
        Util.Log("demo: seated at table " .. entered.tableId .. " as player " .. me.playerId)
        Lobby.Close()
        Flow.playLabel = nil
        TableServer.Attach(entered, me)
        FishTable.Open()
        Flow.HookTable()
        Flow.tablesPlayed = (Flow.tablesPlayed or 0) + 1
    end)
end

-- the table's "lobby" button
function Flow.HookTable()
    local hud = SceneObject.Find("TableHud")
    if hud == nil then return end
    button("LobbyButton", hud, "Lobby", Vector2.New(120, -55), Color.New(0.8, 0.85, 0.9, 1), Flow.LeaveTable, Vector2.New(0, 1), Vector2.New(200, 70))
end

local function closeTable()
    if FishTable.score ~= nil and FishTable.server ~= nil then Flow.coins = FishTable.score end
    TableServer.Detach()
    FishTable.Close()
    -- the title is behind every other screen again
    if Game ~= nil and Game.titlePanel ~= nil then Game.titlePanel:SetActive(true) end
end

-- back to the lobby; the connection stays for the lobby's data
function Flow.LeaveTable()
    if not FishTable.opened then return end
    if GameClient.ready then GameClient.leaveTable() end
    closeTable()
    Util.Log("demo: back in the lobby")
    Flow.ToLobby()
end

local function notice(text, retry)
    Kelvane.Abonormal.SetButtonName("Lobby", "Retry")
    Kelvane.Abonormal.Show(text, retry, function() end)
end

-- joining failed: the player stays in the lobby and may try again
function Flow.Fail(reason)
    Flow.failures = (Flow.failures or 0) + 1
    if GameClient.connected then GameClient.close() end
    Flow.me = nil
    Util.LogWarning("demo: " .. tostring(reason))
    notice(tostring(reason), function() Flow.EnterTable() end)
end

-- the table lost its server: back to the lobby, with a retry
function Flow.Lost(reason)
    Flow.failures = (Flow.failures or 0) + 1
    Util.LogWarning("demo: " .. tostring(reason))
    Flow.me = nil
    closeTable()
    if GameClient.connected then GameClient.close() end
    Flow.ToLobby()
    notice(tostring(reason), function() Flow.EnterTable() end)
end

-- attract mode: a local table with nobody at the controls, until a click or a key
function Flow.StartAttract()
    if FishTable.opened then return end
    Flow.attract = true
    FishTable.Open()
    Util.Log("demo: attract mode")
end

function Flow.EndAttract()
    if not Flow.attract then return end
    Flow.attract = false
    FishTable.Close()
    if Game ~= nil and Game.titlePanel ~= nil then Game.titlePanel:SetActive(true) end
    Flow.idle = 0
    Util.Log("demo: back to the title")
end

-- the title is the screen in front: nothing else is open
local function onTitle()
    return not FishTable.opened and not Lobby.opened and LoginPanel.sceneObject == nil and not Flow.asking
end

-- asks before the game ends
function Flow.AskQuit()
    if Flow.asking then return end
    Flow.asking = true
    Kelvane.Abonormal.SetButtonName("Stay", "Quit")
    Kelvane.Abonormal.Show("Quit the game?", function()
        Flow.asking = false
        Util.Log("demo: quit from the title")
        Kelvane.Util.ApplicationQuit()
    end, function() Flow.asking = false end)
end

-- the back key (Escape): one screen back, and a question before quitting from the title
function Flow.Back()
    if Flow.asking then return end
    if Flow.attract then
        Flow.EndAttract()
    elseif FishTable.opened then
        Flow.LeaveTable()
    elseif LoginPanel.sceneObject ~= nil then
        LoginPanel.Close()
    elseif Lobby.opened then
        Lobby.Close()
    else
        Flow.AskQuit()
    end
end

function Flow.Update(dt)
    -- the connection's heartbeat, in the lobby as at a table (elsewhere the server may let it go)
    if GameClient.ready and (Lobby.opened or FishTable.server ~= nil) then
        Flow.beat = (Flow.beat or 0) + dt
        if Flow.beat >= Flow.heartbeatSeconds then
            Flow.beat = 0
            GameClient.heartbeat(0)
        end
    end
    if Flow.attract then
        -- any click or key ends attract mode (Escape too, through the back key)
        if InputState.anyKeyDown then Flow.EndAttract() end
    elseif onTitle() then
        local moved = InputState.mousePosition
        if InputState.anyKeyDown or (Flow.lastMouse ~= nil and (moved.x ~= Flow.lastMouse.x or moved.y ~= Flow.lastMouse.y)) then
            Flow.idle = 0
        else
            Flow.idle = (Flow.idle or 0) + dt
        end
        Flow.lastMouse = moved
        if Flow.idle >= Flow.attractSeconds and Game ~= nil and Game.titlePanel ~= nil then Flow.StartAttract() end
    else
        Flow.idle = 0
    end
    Lobby.Tick(dt)
    -- the lobby owns the inbox while it is shown
    if not Lobby.opened or FishTable.opened or Flow.joining or Flow.connecting or #GameClient.inbox == 0 then return end
    local inbox = GameClient.inbox
    GameClient.inbox = {}
    for _, m in ipairs(inbox) do
        local h = lobbyHandle[m.id]
        if h ~= nil then h(m) end
    end
    if Flow.me ~= nil and not GameClient.connected then
        Flow.me = nil
        Lobby.Say("The connection to the game server was lost")
    end
end

Lobby.onOpened = Flow.HookLobby

-- for the screenshots: FISH_DEMO_SCREEN=lobby opens the lobby at once, =table goes on to a served table
function Flow.Start()
    UpdateBeat:Add(Flow.Update)
    local screen = os ~= nil and os.getenv ~= nil and os.getenv("FISH_DEMO_SCREEN")
    if screen == "lobby" or screen == "table" then Flow.ToLobby() end
    if screen == "table" then
        Flow.skipSignIn = true
        Flow.EnterTable()
        Flow.skipSignIn = false
    end
end

return Flow
