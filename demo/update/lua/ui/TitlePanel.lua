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
    -- "Start": sign in, then the lobby; "Fish Table": sign in, then a seat at a served table
    behaviour:AddClick(button, function(clicked)
        TitlePanel.clicks = TitlePanel.clicks + 1
        Util.Log("title button " .. clicked.name .. " clicked " .. TitlePanel.clicks)
        Flow.Play()
    end)
    local tableButton = Util.Child(go, "TableButton")
    if tableButton ~= nil then
        behaviour:AddClick(tableButton, function() Flow.QuickPlay() end)
    end
    -- the player's coins once the game server has said them
    score.text = ""
    if Flow.coins ~= nil then TitlePanel.ShowCoins(Flow.coins) end
end

-- the coins roll from the ones shown to the server's
function TitlePanel.ShowCoins(coins)
    local p = TitlePanel.sceneObject
    if p == nil then return end
    local score = Util.Get(p, "Score", "Engine.UI.Label")
    local old = TitlePanel.score or 0
    TitlePanel.score = coins
    if TitlePanel.scoreRoll ~= nil and TitlePanel.scoreRoll:IsActive() then TitlePanel.scoreRoll:Kill() end
    TitlePanel.scoreRoll = Util.RollText(tostring(old), tostring(coins), 0.8, score, true)
end

function TitlePanel.Start()
    Util.Log("title screen shown (from the update)")
    if Lobby ~= nil and Lobby.OpenedByEnvironment() then Lobby.Open() end
end

function TitlePanel.OnDestroy()
    TitlePanel.sceneObject = nil
end

return TitlePanel
