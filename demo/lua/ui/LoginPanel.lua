-- The sign-in screen on the way to the table: "Play as guest" and "WeChat" go through the native bridge
-- (on the desktop its stand-in answers as "sdk_standin.json" in the data folder says); a failed login shows
-- the notice dialog and the screen stays for another try.
LoginPanel = LoginPanel or {}

local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject
local cjson = require("cjson.safe")

-- a web login that is refused or cannot reach its servers never answers: the screen gives up after this
LoginPanel.waitSeconds = 8

local function bridge() return Kelvane.NativeBridge.Instance end

-- shows the screen, then runs onDone once signed in (at once when already signed in)
function LoginPanel.Open(onDone)
    if LoginPanel.signedIn then
        if onDone ~= nil then onDone() end
        return
    end
    LoginPanel.onDone = onDone
    if LoginPanel.sceneObject ~= nil then return end
    local res = Kelvane.LuaHelper.GetResourceManager()
    local template = res and res:LoadPrefab("Prefabs/Login", "LoginPanel", true)
    if template == nil or bridge() == nil then
        Util.LogWarning("demo: no login panel or no native bridge; going on without signing in")
        if onDone ~= nil then onDone() end
        return
    end
    SceneObject.Instantiate(template).name = "LoginPanel"
end

function LoginPanel.Awake(go)
    LoginPanel.sceneObject = go
    local behaviour = go:GetComponent("Kelvane.LuaBehaviour")
    LoginPanel.status = Util.Get(go, "Status", "Engine.UI.Label")
    behaviour:AddClick(Util.Child(go, "GuestButton"), function() LoginPanel.Guest() end)
    behaviour:AddClick(Util.Child(go, "WechatButton"), function() LoginPanel.Wechat() end)
end

function LoginPanel.Guest()
    DemoSound.Effect("click")
    LoginPanel.Wait()
    bridge():Login("LoginGuest")
end

function LoginPanel.Wechat()
    DemoSound.Effect("click")
    LoginPanel.Wait()
    bridge():WeChatLogin("demo")
end

function LoginPanel.Wait()
    LoginPanel.attempt = (LoginPanel.attempt or 0) + 1
    local attempt = LoginPanel.attempt
    if LoginPanel.status ~= nil then LoginPanel.status.text = "Signing in..." end
    BridgeSDK.Expect("LoginCallback", LoginPanel.OnLogin)
    coroutine.start(function()
        coroutine.wait(LoginPanel.waitSeconds)
        if LoginPanel.attempt == attempt and not LoginPanel.signedIn then
            BridgeSDK.Expect("LoginCallback", nil)
            LoginPanel.Fail("no answer")
        end
    end)
end

function LoginPanel.OnLogin(payload)
    LoginPanel.attempt = (LoginPanel.attempt or 0) + 1
    local answer = cjson.decode(payload)
    if type(answer) ~= "table" or not (answer.result == 0 or answer.access_token ~= nil) then
        LoginPanel.Fail(type(answer) == "table" and answer.msg or "unexpected answer")
        return
    end
    LoginPanel.signedIn = true
    LoginPanel.platform = answer.platform
    Util.Log("demo: signed in (" .. tostring(answer.platform) .. ")")
    if LoginPanel.sceneObject ~= nil then SceneObject.Destroy(LoginPanel.sceneObject) end
    local done = LoginPanel.onDone
    LoginPanel.onDone = nil
    if done ~= nil then done() end
end

function LoginPanel.Fail(reason)
    LoginPanel.failures = (LoginPanel.failures or 0) + 1
    if LoginPanel.status ~= nil then LoginPanel.status.text = "" end
    Util.LogWarning("demo: login failed: " .. tostring(reason))
    Kelvane.Abonormal.Show("Login failed: " .. tostring(reason), nil)
end

-- the back key: the screen goes, and a late answer of the bridge is ignored
function LoginPanel.Close()
    LoginPanel.attempt = (LoginPanel.attempt or 0) + 1
    LoginPanel.onDone = nil
    BridgeSDK.Expect("LoginCallback", nil)
    if LoginPanel.sceneObject ~= nil then
        SceneObject.Destroy(LoginPanel.sceneObject)
        LoginPanel.sceneObject = nil
    end
end

function LoginPanel.Start()
end

function LoginPanel.OnDestroy()
    LoginPanel.sceneObject = nil
    LoginPanel.status = nil
end

return LoginPanel
