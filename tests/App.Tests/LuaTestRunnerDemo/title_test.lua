-- The demo's title screen, as the player meets it after the boot.
local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject

local function panel()
    local p = SceneObject.Find("TitlePanel")
    assert(p ~= nil, "the title panel is not in the scene")
    return p
end

return {
    the_title_panel_comes_from_its_prefab = function()
        local p = panel()
        assert(p:GetComponent("Kelvane.LuaBehaviour").luaScriptName == "TitlePanel")
        assert(Util.Get(p, "Title", "Engine.UI.Label") ~= nil)
        assert(Util.Get(p, "StartButton/Text", "Engine.UI.Label").text == "Start")
        assert(TitlePanel.sceneObject == p, "Awake did not reach the module")
    end,

    clicking_the_button_changes_the_text = function()
        local p = panel()
        local label = Util.Get(p, "Title", "Engine.UI.Label")
        local button = Util.Get(p, "StartButton", "Engine.UI.Button")
        assert(label.text == "Fish Client", label.text)
        button.onClick:Invoke()
        assert(label.text == "Clicked once!", label.text)
        button.onClick:Invoke()
        assert(label.text == "Clicked 2 times!", label.text)
    end,

    -- runs last (tests run in name order): it clicks the button too
    then_a_hit_flashes_the_title_and_rolls_the_score = function()
        local p = panel()
        local button = Util.Get(p, "StartButton", "Engine.UI.Button")
        local image = Util.Get(p, "Title", "Engine.UI.Label")
        local before = TitlePanel.score
        button.onClick:Invoke()
        local c = image.color
        assert(c.r == 1 and c.g == 0 and c.b == 0, "the title did not flash")
        assert(TitlePanel.score == before + 250)
        assert(TitlePanel.scoreRoll:IsActive() and not TitlePanel.scoreRoll:IsComplete())
        -- the frames go on while the test waits: the roll ends on the new score, padded to nine digits
        local score = Util.Get(p, "Score", "Engine.UI.Label")
        waitUntil(function() return TitlePanel.scoreRoll:IsComplete() end, 5)
        assert(score.text == string.format("%09d", TitlePanel.score), score.text)
        local after = image.color
        assert(after.r == 1 and after.g == 1 and after.b == 1, "the flash did not fade back to white")
    end,

    the_invite_link_is_shown_as_a_qr_code = function()
        local code = Util.Get(panel(), "Invite/Code", "Engine.UI.RawImage")
        assert(code.texture ~= nil, "no QR code")
        assert(code.texture.width == 240 and code.texture.height == 240)
    end,

    the_scripts_come_from_the_bundles = function()
        local lm = Kelvane.LuaHelper.GetLuaManager()
        assert(lm:IsLuaBundle("lua"))
        assert(lm:IsLuaBundle("lua_ui"))
    end,
}
