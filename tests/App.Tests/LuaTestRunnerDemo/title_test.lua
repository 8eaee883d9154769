-- The demo's title screen, as the player meets it after the boot.
local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject

local function panel()
    -- the title stays in front while these tests run (no attract mode)
    Flow.attractSeconds = 1e9
    Flow.EndAttract()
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

    -- "Start" leads to the sign-in screen (the lobby follows it); the back key closes it again
    clicking_start_opens_the_sign_in_screen = function()
        local p = panel()
        local button = Util.Get(p, "StartButton", "Engine.UI.Button")
        button.onClick:Invoke()
        waitUntil(function() return LoginPanel.sceneObject ~= nil end, 3)
        assert(SceneObject.Find("LoginPanel") ~= nil)
        Flow.Back()
        assert(LoginPanel.sceneObject == nil, "the back key left the sign-in screen open")
        waitUntil(function() return SceneObject.Find("LoginPanel") == nil end, 1)
    end,

    -- runs last (tests run in name order): the coins the game server says roll up on the title
    then_the_coins_roll_to_the_servers = function()
        local p = panel()
        Flow.SetCoins(875)
        assert(TitlePanel.scoreRoll:IsActive() and not TitlePanel.scoreRoll:IsComplete())
        -- the frames go on while the test waits: the roll ends on the new score, padded to nine digits
        local score = Util.Get(p, "Score", "Engine.UI.Label")
        waitUntil(function() return TitlePanel.scoreRoll:IsComplete() end, 5)
        assert(score.text == "000000875", score.text)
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
