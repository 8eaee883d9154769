-- The demo's lobby, reached from the title screen: a list of 1,000 tables, a pager of banners, a grid of
-- items, a prize reel started by holding the SPIN button, a locked (greyed) VIP button, spaced and skewed
-- decorations, and a guide mask that points at the SPIN button the first time the lobby opens.
Lobby = Lobby or {}

local Util = Kelvane.Util
local UIUtility = Kelvane.UIUtility
local SceneObject = Engine.Scene.SceneObject

Lobby.TABLES = 1000
Lobby.ITEMS = 120
Lobby.PRIZES = { "10", "50", "100", "JACKPOT", "20", "200", "5", "500" }
-- the prize the next spin stops on (the game server would choose it)
Lobby.nextPrize = 3
Lobby.guideSeconds = 6

local function child(go, path) return Util.Child(go, path) end
local function comp(go, path, kind) return Util.Get(go, path, kind) end

local function uiObject(name, parent, pos, size)
    local o = SceneObject.New(name)
    local r = o:AddComponent("Engine.UI.UIRectangle")
    o.transform:SetParent(parent.transform, false)
    r.anchoredPosition = pos
    r.sizeDelta = size
    return o, r
end

-- a small "Lobby" button on the title screen
function Lobby.Hook(titleGo)
    local button = uiObject("LobbyButton", titleGo, Vector2.New(-700, -340), Vector2.New(320, 110))
    button:AddComponent("Engine.UI.Image").color = Color.New(0.35, 0.8, 0.45, 1)
    local text, tr = uiObject("Text", button, Vector2.New(0, 0), Vector2.New(320, 110))
    local label = text:AddComponent("Engine.UI.Label")
    label.text = "Lobby"
    label.fontSize = 48
    label.alignment = Engine.UI.TextAnchor.MiddleCenter
    label.color = Color.New(0.05, 0.1, 0.15, 1)
    label.raycastTarget = false
    -- the lobby is behind the sign-in screen
    UIUtility.AddClickEvent(button, function()
        if LoginPanel ~= nil then LoginPanel.Open(Lobby.Open) else Lobby.Open() end
    end, "title")
end

local function fillTables(panel)
    local go = child(panel, "Tables")
    local list = go:AddComponent("Kelvane.ListView")
    list.itemSpacing = 8
    list.poolThreshold = 2
    list.template = child(go, "Row")
    list.onSetupEvent = function(data)
        local row = data.item.itemObject
        local n = data.dataIndex + 1
        comp(row, "Name", "Engine.UI.Label").text = string.format("Table %04d", n)
        comp(row, "Seats", "Engine.UI.Label").text = string.format("%d/4", (n * 7) % 5)
    end
    list:AddLuaDatas(Lobby.TABLES)
    list:ReloadDatas(true)
    go:AddComponent("Kelvane.ListViewInputHandlerBase")
    Lobby.tables = list
end

local function fillBanner(panel)
    local go = child(panel, "Banner")
    local area = go:AddComponent("Engine.UI.ScrollArea")
    area.content = comp(go, "Pages", "Engine.UI.UIRectangle")
    area.vertical = false
    local pager = go:AddComponent("Kelvane.PageView")
    pager.content = area.content
    pager.OnPageChanged = function(page) Lobby.page = page end
    Lobby.pager = pager
    -- the banners turn by themselves every few seconds
    coroutine.start(function()
        while Lobby.panel ~= nil do
            coroutine.wait(4)
            if Lobby.panel ~= nil and Lobby.pager ~= nil then
                Lobby.pager:PageTo((Lobby.pager.curIndex + 1) % Lobby.pager.pageCount)
            end
        end
    end)
end

local function fillItems(panel)
    local go = child(panel, "Items")
    local grid = go:AddComponent("Kelvane.ScrollView")
    grid.template = child(go, "Cell")
    grid:SetOffset(10, 10, 10, 10)
    grid.ElementSize = Vector2.New(170, 170)
    grid.Spacing = Vector2.New(14, 14)
    grid.Direction = Kelvane.EDirection.Vertical
    grid.Total = Lobby.ITEMS
    grid.SetElement = function(cell, i)
        comp(cell, "Name", "Engine.UI.Label").text = "Item " .. i
        local hue = (i * 37) % 100 / 100
        comp(cell, "Icon", "Engine.UI.Image").color = Color.New(0.5 + hue / 2, 0.9 - hue / 2, 0.3 + hue / 3, 1)
    end
    grid:Initialize()
    Lobby.items = grid
end

local function prizeText(text)
    comp(Lobby.panel, "Prize", "Engine.UI.Label").text = text
end

function Lobby.Spin(prize)
    local reel = Lobby.reel
    if reel == nil or reel.brun then return end
    prize = prize or Lobby.nextPrize
    prizeText("Spinning...")
    reel:Run(prize, function()
        prizeText("You won " .. Lobby.PRIZES[prize + 1] .. "!")
        Lobby.nextPrize = (Lobby.nextPrize + 3) % #Lobby.PRIZES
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
    local spin = child(panel, "SpinButton")
    -- holding the button for 0.4 s spins the reel; a short tap only says how
    UIUtility.AddLongPressEvent(spin, function() Lobby.Spin() end, "spin", 0.4)
    UIUtility.AddClickEvent(spin, function() prizeText("Hold SPIN to play") end, "tap")
end

local function lockVip(panel)
    local vip = child(panel, "VipButton")
    UIUtility.AddClickEvent(vip, function() prizeText("VIP is locked") end, "vip")
    local button = vip:GetComponent("Kelvane.MyButton")
    button.changeChildColor = true
    button.interactable = false
    vip:AddComponent("Kelvane.Gray"):EnableGray()
end

local function decorate(panel)
    child(panel, "Header"):AddComponent("Kelvane.TextSpacing")._textSpacing = 22
    local ribbon = comp(panel, "Ribbon", "Kelvane.UISkewImage")
    ribbon.OffsetRightTop = Vector3.New(36, 0, 0)
    ribbon.OffsetLeftButtom = Vector3.New(-36, 0, 0)
    UIUtility.AddClickEvent(child(panel, "BackButton"), function() Lobby.Close() end, "back")
end

local function guide(panel)
    if Lobby.guided then return end
    Lobby.guided = true
    local maskObj = child(panel, "GuideMask")
    maskObj:SetActive(true)
    local mask = maskObj:AddComponent("Kelvane.GuideHighlightMask")
    mask:Execute(comp(panel, "SpinButton", "Engine.UI.Image"), nil, Vector2.New(0, 0), Vector2.New(0, 0), 120)
    comp(panel, "GuideText", "Engine.UI.Label").text = "Hold SPIN to win a prize"
    coroutine.start(function()
        coroutine.wait(Lobby.guideSeconds)
        if Lobby.panel ~= nil then
            maskObj:SetActive(false)
            comp(panel, "GuideText", "Engine.UI.Label").text = ""
        end
    end)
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
    decorate(panel)
    fillTables(panel)
    fillBanner(panel)
    fillItems(panel)
    fillReel(panel)
    lockVip(panel)
    guide(panel)
    -- the game's flow adds its own controls (play, quit)
    if Lobby.onOpened ~= nil then Lobby.onOpened(panel) end
    -- a first spin by itself, so the reel is seen turning
    coroutine.start(function()
        coroutine.wait(0.5)
        Lobby.Spin()
    end)
    Util.Log("lobby shown")
end

function Lobby.Close()
    if Lobby.panel ~= nil then
        SceneObject.Destroy(Lobby.panel)
    end
    Lobby.panel, Lobby.tables, Lobby.items, Lobby.reel, Lobby.pager = nil, nil, nil, nil, nil
    Lobby.opened = false
end

-- for the screenshot and the lobby benchmark: FISH_DEMO_SCREEN=lobby opens the lobby at once
function Lobby.OpenedByEnvironment()
    return os ~= nil and os.getenv ~= nil and os.getenv("FISH_DEMO_SCREEN") == "lobby"
end

return Lobby
