-- The title screen's module: the panel's LuaBehaviour calls Awake, Start and OnDestroy here.
TitlePanel = {}

local Util = Kelvane.Util

function TitlePanel.Awake(go)
    TitlePanel.gameObject = go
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
    local tableButton = Util.Child(go, "TableButton")
    if tableButton ~= nil then
        behaviour:AddClick(tableButton, function() FishTable.Open() end)
    end
end

-- with nobody at the controls the title moves on to the fish table by itself (attract mode)
TitlePanel.attractSeconds = 5

function TitlePanel.Start()
    Util.Log("title screen shown")
    coroutine.start(function()
        coroutine.wait(TitlePanel.attractSeconds)
        if TitlePanel.gameObject ~= nil and TitlePanel.clicks == 0 and not FishTable.opened then
            FishTable.Open()
        end
    end)
end

function TitlePanel.OnDestroy()
    TitlePanel.gameObject = nil
end

return TitlePanel
