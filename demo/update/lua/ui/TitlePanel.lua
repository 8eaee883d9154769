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
    -- this copy of the title script arrives with the demo's update: the title says so
    title.text = "Fish Client (updated)"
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
    Util.Log("title screen shown (from the update)")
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
    TitlePanel.sceneObject = nil
end

return TitlePanel
