-- The title screen's module: the panel's LuaBehaviour calls Awake, Start and OnDestroy here.
TitlePanel = {}

local Util = Kelvane.Util

function TitlePanel.Awake(go)
    TitlePanel.sceneObject = go
    TitlePanel.clicks = 0
    local behaviour = go:GetComponent("Kelvane.LuaBehaviour")
    local title = Util.Get(go, "Title", "Engine.UI.Label")
    local button = Util.Child(go, "StartButton")
    behaviour:AddClick(button, function(clicked)
        TitlePanel.clicks = TitlePanel.clicks + 1
        local times = TitlePanel.clicks == 1 and "once" or (TitlePanel.clicks .. " times")
        title.text = "Clicked " .. times .. "!"
        Util.Log("title button " .. clicked.name .. " clicked " .. TitlePanel.clicks)
    end)
end

function TitlePanel.Start()
    Util.Log("title screen shown (from the update)")
end

function TitlePanel.OnDestroy()
    TitlePanel.sceneObject = nil
end

return TitlePanel
