-- The game's way through its screens: title -> sign-in -> lobby -> a table served by the game server -> back
-- to the lobby -> quit. A failure on the way (no game server, a lost connection, a kick) shows the notice
-- dialog with a retry; the player is never left at a screen that waits for nothing.
Flow = Flow or {}

local Util = Kelvane.Util
local UIUtility = Kelvane.UIUtility
local SceneObject = Engine.Scene.SceneObject
local GameClient = require("net/GameClient")
local ID = GameClient.ID

-- how long each step of joining a table may take before the player is told
Flow.waitSeconds = 8
Flow.playerName = "demo-player"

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

-- the title's "play" button: sign in, then the lobby
function Flow.Play()
    Flow.active = true
    LoginPanel.Open(Flow.ToLobby)
end

function Flow.ToLobby()
    Flow.active = true
    if Game ~= nil and Game.titlePanel ~= nil then Game.titlePanel:SetActive(true) end
    Lobby.Open()
end

-- the lobby, however it was opened, gets the flow's buttons
function Flow.HookLobby(panel)
    if panel == nil or Util.Child(panel, "PlayButton") ~= nil then return end
    local _, label = button("PlayButton", panel, "Play", Vector2.New(-700, -440), Color.New(0.35, 0.8, 0.45, 1), Flow.EnterTable)
    Flow.playLabel = label
    button("QuitButton", panel, "Quit", Vector2.New(700, -440), Color.New(0.85, 0.45, 0.4, 1), Flow.Quit)
end

function Flow.Quit()
    Util.Log("demo: quit from the lobby")
    Game.CheckApplicationQuit()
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

local function join()
    target()
    GameClient.connect()
    local waited = 0
    while not GameClient.ready do
        if (#GameClient.events > 0 and not GameClient.connected) or waited >= Flow.waitSeconds then
            return nil, "Cannot reach the game server"
        end
        coroutine.wait(0.05)
        waited = waited + 0.05
    end
    GameClient.take(ID.Welcome)
    GameClient.login(Flow.playerName)
    local me, why = await(ID.LoginOk)
    if me == nil then return nil, why end
    GameClient.listTables()
    local list
    list, why = await(ID.Tables)
    if list == nil then return nil, why end
    local chosen
    for _, t in ipairs(list.tables) do
        if t.players < t.seats then chosen = t break end
    end
    if chosen == nil then return nil, "Every table is full" end
    GameClient.enterTable(chosen.tableId)
    local entered
    entered, why = await(ID.Entered)
    if entered == nil then return nil, why end
    return me, entered
end

-- the lobby's "play" button: connect, sign in at the game server, take a seat, open the table
function Flow.EnterTable()
    if Flow.joining or FishTable.opened then return end
    -- the lobby is open to all; a table only to the signed-in
    if not LoginPanel.signedIn and LoginPanel.sceneObject == nil and not Flow.skipSignIn then
        LoginPanel.Open(function()
            Flow.skipSignIn = true
            Flow.EnterTable()
            Flow.skipSignIn = false
        end)
        return
    end
    Flow.joining = true
    status("Connecting...")
    coroutine.start(function()
        local me, entered = join()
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
    TableServer.Detach()
    FishTable.Close()
    if GameClient.connected then GameClient.close() end
end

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
    Util.LogWarning("demo: " .. tostring(reason))
    notice(tostring(reason), Flow.EnterTable)
end

-- the table lost its server: back to the lobby, with a retry
function Flow.Lost(reason)
    Flow.failures = (Flow.failures or 0) + 1
    Util.LogWarning("demo: " .. tostring(reason))
    closeTable()
    Flow.ToLobby()
    notice(tostring(reason), Flow.EnterTable)
end

Lobby.onOpened = Flow.HookLobby

-- for the screenshots: FISH_DEMO_SCREEN=lobby opens the lobby at once, =table goes on to a served table
function Flow.Start()
    local screen = os ~= nil and os.getenv ~= nil and os.getenv("FISH_DEMO_SCREEN")
    if screen == "lobby" or screen == "table" then Flow.ToLobby() end
    if screen == "table" then
        Flow.skipSignIn = true
        Flow.EnterTable()
        Flow.skipSignIn = false
    end
end

return Flow
