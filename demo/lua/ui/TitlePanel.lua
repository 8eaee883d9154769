-- The title screen's module: the panel's LuaBehaviour calls Awake, Start and OnDestroy here.
TitlePanel = {}

local Util = Kelvane.Util

-- the link a friend scans to join (shown as a QR code on the title screen)
TitlePanel.inviteUrl = "https://fish.example/invite?from=demo"

function TitlePanel.Awake(go)
    TitlePanel.sceneObject = go
    TitlePanel.clicks = 0
    local behaviour = go:GetComponent("Kelvane.LuaBehaviour")
    local title = Util.Get(go, "Title", "Engine.UI.Label")
    local button = Util.Child(go, "StartButton")
    local score = Util.Get(go, "Score", "Engine.UI.Label")
    TitlePanel.score = 0
    local code = Util.Get(go, "Invite/Code", "Engine.UI.RawImage")
    code.texture = Util.Url2QRCode(TitlePanel.inviteUrl, 240, 240)
    behaviour:AddClick(button, function(clicked)
        TitlePanel.clicks = TitlePanel.clicks + 1
        -- a hit: the (white) title flashes red, and the score rolls up to its new value
        Util.SetColor(title, 0.3)
        local old = TitlePanel.score
        TitlePanel.score = old + 250
        TitlePanel.scoreRoll = Util.RollText(tostring(old), tostring(TitlePanel.score), 0.8, score, true)
        local times = TitlePanel.clicks == 1 and "once" or (TitlePanel.clicks .. " times")
        title.text = "Clicked " .. times .. "!"
        Util.Log("title button " .. clicked.name .. " clicked " .. TitlePanel.clicks)
    end)
    local tableButton = Util.Child(go, "TableButton")
    if tableButton ~= nil then
        -- the table is behind the sign-in screen
        behaviour:AddClick(tableButton, function() Flow.Play() end)
    end
    if Lobby ~= nil then Lobby.Hook(go) end
end

-- with nobody at the controls the title moves on to the fish table by itself (attract mode)
TitlePanel.attractSeconds = 5

function TitlePanel.Start()
    Util.Log("title screen shown")
    if Lobby ~= nil and Lobby.OpenedByEnvironment() then Lobby.Open() end
    coroutine.start(function()
        coroutine.wait(TitlePanel.attractSeconds)
        if TitlePanel.sceneObject ~= nil and TitlePanel.clicks == 0 and not FishTable.opened
            and not (Lobby ~= nil and Lobby.opened) and not (Flow ~= nil and Flow.active) then
            FishTable.Open()
        end
    end)
end

function TitlePanel.OnDestroy()
    if TitlePanel.retired then
        -- the panel a live reload replaced (below): the new one is already in place
        TitlePanel.retired = false
        return
    end
    TitlePanel.sceneObject = nil
end

-- Live reload (`--scripts demo/lua`): saving this file runs it again, merges it into this table (functions
-- and values set here are the new ones, what the running game stored stays) and calls OnReload. The title
-- screen then builds itself again, so Awake and Start run the code just saved: the old panel goes and the
-- prefab is made anew, as Main did.
function TitlePanel.OnReload()
    local old = Game ~= nil and Game.titlePanel or nil
    if old == nil or TitlePanel.sceneObject == nil then return end
    local resources = Kelvane.LuaHelper.GetResourceManager()
    local template = resources and resources:LoadPrefab("Prefabs/Title", "TitlePanel", true)
    if template == nil then return end
    local shown = old.activeSelf
    TitlePanel.retired = true
    Engine.Scene.SceneObject.Destroy(old)
    Game.titlePanel = Engine.Scene.SceneObject.Instantiate(template)
    Game.titlePanel.name = "TitlePanel"
    Game.titlePanel:SetActive(shown)
    Util.Log("title screen rebuilt after a live reload")
end

return TitlePanel
