-- The demo's lobby, reached from the title after signing in. Everything on it comes from the game server:
-- its tables (with the seats taken; a click on a row takes a seat there), the shop's items (a click buys one
-- with the coins the server holds), and the prize reel (holding SPIN asks the server for a spin; the server
-- draws the prize and pays it). The banner and the ribbon open the event's page; the VIP button says why it
-- is locked; a guide points at SPIN the first time the lobby opens.
Lobby = Lobby or {}

local Util = Kelvane.Util
local UIUtility = Kelvane.UIUtility
local SceneObject = Engine.Scene.SceneObject

-- the reel's stops, in the order of its strip (the server's prizes: docs/protocol.md)
Lobby.PRIZES = { "10", "50", "100", "JACKPOT", "20", "200", "5", "500" }
Lobby.SPIN_COST = 25
Lobby.VIP_COINS = 5000
Lobby.guideSeconds = 6
Lobby.eventText = "Invite friends, win gems: every friend who joins with your code (the QR code on the title) brings you 100 coins."

local function child(go, path) return Util.Child(go, path) end
local function comp(go, path, kind) return Util.Get(go, path, kind) end

local function say(text)
    if Lobby.panel ~= nil then comp(Lobby.panel, "Prize", "Engine.UI.Label").text = text end
end
Lobby.Say = say

-- the table list: one row per table of the server, "players/seats"; a click takes a seat there
local function fillTables(panel)
    local go = child(panel, "Tables")
    local list = go:AddComponent("Kelvane.ListView")
    list.itemSpacing = 8
    list.poolThreshold = 2
    list.template = child(go, "Row")
    list.onSetupEvent = function(data)
        local row = data.item.itemObject
        local t = Lobby.tableList[data.dataIndex + 1]
        if t == nil then return end
        row.name = "Table" .. t.tableId
        comp(row, "Name", "Engine.UI.Label").text = "Table " .. t.tableId
        comp(row, "Seats", "Engine.UI.Label").text = string.format("%d/%d", t.players, t.seats)
        if row:GetComponent("Kelvane.MyButton") == nil then
            UIUtility.AddClickEvent(row, function() Lobby.ClickTable(row.name) end, "table")
        end
    end
    go:AddComponent("Kelvane.ListViewInputHandlerBase")
    Lobby.tables = list
end

function Lobby.SetTables(tables)
    Lobby.tableList = tables
    local list = Lobby.tables
    if list == nil then return end
    if list.Count ~= #tables then
        list:ClearDatas()
        list:AddLuaDatas(#tables)
    end
    list:ReloadDatas(false)
end

function Lobby.ClickTable(rowName)
    local id = tonumber(string.match(rowName or "", "^Table(%d+)$"))
    for _, t in ipairs(Lobby.tableList) do
        if t.tableId == id then
            if t.players >= t.seats then
                say("Table " .. id .. " is full")
                return
            end
            Flow.EnterTable(id)
            return
        end
    end
end

-- the banner's pages turn by themselves; a click on the banner (or the ribbon) opens the event's page
local function fillBanner(panel)
    local go = child(panel, "Banner")
    local area = go:AddComponent("Engine.UI.ScrollArea")
    area.content = comp(go, "Pages", "Engine.UI.UIRectangle")
    area.vertical = false
    local pager = go:AddComponent("Kelvane.PageView")
    pager.content = area.content
    pager.OnPageChanged = function(page) Lobby.page = page end
    Lobby.pager = pager
    coroutine.start(function()
        while Lobby.panel ~= nil do
            coroutine.wait(4)
            if Lobby.panel ~= nil and Lobby.pager ~= nil then
                Lobby.pager:PageTo((Lobby.pager.curIndex + 1) % Lobby.pager.pageCount)
            end
        end
    end)
    UIUtility.AddClickEvent(go, Lobby.OpenEvent, "banner")
    UIUtility.AddClickEvent(child(panel, "Ribbon"), Lobby.OpenEvent, "event")
end

function Lobby.OpenEvent()
    Lobby.eventOpened = (Lobby.eventOpened or 0) + 1
    Kelvane.Abonormal.SetTitle("HOT EVENT")
    Kelvane.Abonormal.Show(Lobby.eventText, nil)
end

-- the shop: the server's items with their price and how many the player owns; a click buys one
local function fillItems(panel)
    local go = child(panel, "Items")
    local grid = go:AddComponent("Kelvane.ScrollView")
    grid.template = child(go, "Cell")
    grid:SetOffset(10, 10, 10, 10)
    grid.ElementSize = Vector2.New(170, 170)
    grid.Spacing = Vector2.New(14, 14)
    grid.Direction = Kelvane.EDirection.Vertical
    grid.Total = 0
    -- a cell is the cell's rectangle
    grid.SetElement = function(cell, i)
        local item = Lobby.itemList[i]
        if item == nil then return end
        local obj = cell.sceneObject
        obj.name = "Item" .. item.itemId
        Lobby.ShowItem(obj, item)
        if obj:GetComponent("Kelvane.MyButton") == nil then
            UIUtility.AddClickEvent(obj, function() Lobby.Buy(obj.name) end, "buy")
        end
    end
    Lobby.items = grid
end

function Lobby.ShowItem(cell, item)
    local owned = item.owned > 0 and (" x" .. item.owned) or ""
    comp(cell, "Name", "Engine.UI.Label").text = item.name .. " " .. item.price .. owned
    local hue = (item.itemId * 37) % 100 / 100
    comp(cell, "Icon", "Engine.UI.Image").color = Color.New(0.5 + hue / 2, 0.9 - hue / 2, 0.3 + hue / 3, 1)
end

function Lobby.SetItems(items)
    Lobby.itemList = items
    local grid = Lobby.items
    if grid == nil then return end
    grid.Total = #items
    grid:Initialize()
end

local function itemById(id)
    for _, item in ipairs(Lobby.itemList) do
        if item.itemId == id then return item end
    end
    return nil
end

function Lobby.Buy(cellName)
    local item = itemById(tonumber(string.match(cellName or "", "^Item(%d+)$")))
    if item == nil then return end
    if not require("net/GameClient").ready then
        say("The shop needs the game server")
        return
    end
    Lobby.buying = item.name
    say("Buying " .. item.name .. "...")
    require("net/GameClient").buyItem(item.itemId)
end

function Lobby.ItemBought(itemId, owned)
    local item = itemById(itemId)
    if item == nil then return end
    item.owned = owned
    Lobby.bought = (Lobby.bought or 0) + 1
    say("Bought " .. item.name .. " (" .. owned .. " owned)")
    if Lobby.panel ~= nil then
        local cell = child(Lobby.panel, "Items/content/Item" .. itemId)
        if cell ~= nil then Lobby.ShowItem(cell, item) end
    end
end

-- the game server refused a request of the lobby
function Lobby.Refused(code, text)
    if code == 6 then
        say("Not enough coins")
    else
        say("The game server says: " .. text)
    end
    if Lobby.reel ~= nil and Lobby.spinning and not Lobby.reel.brun then Lobby.spinning = false end
end

-- the player's coins, on the lobby and the title
function Lobby.ShowCoins(coins)
    if Lobby.panel ~= nil then comp(Lobby.panel, "Coins", "Engine.UI.Label").text = "Coins " .. coins end
    if TitlePanel ~= nil and TitlePanel.ShowCoins ~= nil then TitlePanel.ShowCoins(coins) end
end

-- holding SPIN asks the server for a spin; its answer says where the reel stops
function Lobby.RequestSpin()
    local reel = Lobby.reel
    if reel == nil or reel.brun or Lobby.spinning then return end
    local client = require("net/GameClient")
    if not client.ready then
        say("The reel needs the game server")
        return
    end
    Lobby.spinning = true
    say("Spinning...")
    client.spin()
end

function Lobby.SpinResult(prize, reward, coins)
    local reel = Lobby.reel
    Lobby.lastPrize = prize
    if reel == nil then
        Lobby.spinning = false
        Flow.SetCoins(coins)
        return
    end
    reel:Run(prize, function()
        Lobby.spinning = false
        local name = Lobby.PRIZES[prize + 1]
        say("You won " .. (name == "JACKPOT" and ("the JACKPOT: " .. reward) or name) .. "!")
        Flow.SetCoins(coins)
    end, 1.5)
end

local function fillReel(panel)
    local strip = child(panel, "ReelFrame/Strip")
    local reel = strip:AddComponent("Kelvane.LoopList")
    reel.speed = 24
    reel.accelete = 30
    reel.changde_value = 4
    reel.offsetY = 20
    Lobby.reel = reel
    Lobby.spinning = false
    local spin = child(panel, "SpinButton")
    -- holding the button for 0.4 s spins the reel; a short tap only says how
    UIUtility.AddLongPressEvent(spin, function() Lobby.RequestSpin() end, "spin", 0.4)
    UIUtility.AddClickEvent(spin, function() say("Hold SPIN to play (" .. Lobby.SPIN_COST .. " coins)") end, "tap")
end

-- the VIP room is locked below a number of coins: grey, and a click says why
local function lockVip(panel)
    local vip = child(panel, "VipButton")
    vip:AddComponent("Kelvane.Gray"):EnableGray()
    UIUtility.AddClickEvent(vip, function()
        Lobby.vipAsked = (Lobby.vipAsked or 0) + 1
        say("VIP opens at " .. Lobby.VIP_COINS .. " coins (you have " .. tostring(Flow.coins or 0) .. ")")
    end, "vip")
end

local function decorate(panel)
    child(panel, "Header"):AddComponent("Kelvane.TextSpacing")._textSpacing = 22
    local ribbon = comp(panel, "Ribbon", "Kelvane.UISkewImage")
    ribbon.OffsetRightTop = Vector3.New(36, 0, 0)
    ribbon.OffsetLeftButtom = Vector3.New(-36, 0, 0)
    UIUtility.AddClickEvent(child(panel, "BackButton"), function() Lobby.Close() end, "back")
end

-- the first visit: the guide points at SPIN until the first click or a few seconds
local function guide(panel)
    if Lobby.guided then return end
    Lobby.guided = true
    local maskObj = child(panel, "GuideMask")
    maskObj:SetActive(true)
    local mask = maskObj:AddComponent("Kelvane.GuideHighlightMask")
    mask:Execute(comp(panel, "SpinButton", "Engine.UI.Image"), nil, Vector2.New(0, 0), Vector2.New(0, 0), 120)
    comp(panel, "GuideText", "Engine.UI.Label").text = "Hold SPIN to win a prize"
    Lobby.guideLeft = Lobby.guideSeconds
end

-- called every frame by the flow: the guide goes after a few seconds or at the first click or key (which
-- still reaches what it was meant for: the mask lets the pointer through)
function Lobby.Tick(dt)
    if Lobby.guideLeft == nil or Lobby.panel == nil then return end
    Lobby.guideLeft = Lobby.guideLeft - dt
    if Lobby.guideLeft <= 0 or Engine.Input.InputState.anyKeyDown then
        Lobby.guideLeft = nil
        child(Lobby.panel, "GuideMask"):SetActive(false)
        comp(Lobby.panel, "GuideText", "Engine.UI.Label").text = ""
    end
end

function Lobby.Open()
    if Lobby.opened then return end
    local resources = Kelvane.LuaHelper.GetResourceManager()
    local template = resources and resources:LoadPrefab("Prefabs/Lobby", "LobbyPanel", true)
    if template == nil then
        Util.LogWarning("demo: the lobby prefab is missing")
        return
    end
    Lobby.opened = true
    local panel = SceneObject.Instantiate(template)
    panel.name = "LobbyPanel"
    Lobby.panel = panel
    Lobby.tableList, Lobby.itemList = Lobby.tableList or {}, Lobby.itemList or {}
    decorate(panel)
    fillTables(panel)
    fillBanner(panel)
    fillItems(panel)
    fillReel(panel)
    lockVip(panel)
    guide(panel)
    if Flow.coins ~= nil then Lobby.ShowCoins(Flow.coins) end
    Lobby.SetTables(Lobby.tableList)
    Lobby.SetItems(Lobby.itemList)
    -- the game's flow adds its own controls (play, quit) and asks the server for the lobby's data
    if Lobby.onOpened ~= nil then Lobby.onOpened(panel) end
    Util.Log("lobby shown")
end

function Lobby.Close()
    if Lobby.panel ~= nil then
        SceneObject.Destroy(Lobby.panel)
    end
    Lobby.panel, Lobby.tables, Lobby.items, Lobby.reel, Lobby.pager = nil, nil, nil, nil, nil
    Lobby.opened = false
    Lobby.spinning = false
    Lobby.guideLeft = nil
end

-- for the screenshot and the lobby benchmark: FISH_DEMO_SCREEN=lobby opens the lobby at once
function Lobby.OpenedByEnvironment()
    return os ~= nil and os.getenv ~= nil and os.getenv("FISH_DEMO_SCREEN") == "lobby"
end

return Lobby
