-- The sound bar in the top-right corner of every screen: a "Sound" button opens the music and effect volumes
-- (stored across starts) and a share button that captures the screen into a PNG and hands it to the native bridge's share.
SoundBar = SoundBar or {}

local Util = Kelvane.Util
local SceneObject = Engine.Scene.SceneObject
local Camera = Engine.Rendering.Camera
local cjson = require("cjson.safe")

SoundBar.shotWidth, SoundBar.shotHeight = 1280, 720

function SoundBar.Open()
    if SoundBar.sceneObject ~= nil then return end
    local res = Kelvane.LuaHelper.GetResourceManager()
    local template = res and res:LoadPrefab("Prefabs/SoundBar", "SoundBar", true)
    if template == nil then
        Util.LogWarning("demo: the sound bar prefab is missing")
        return
    end
    local go = SceneObject.Instantiate(template)
    go.name = "SoundBar"
    go:SurviveSceneLoads()
end

function SoundBar.Awake(go)
    SoundBar.sceneObject = go
    local behaviour = go:GetComponent("Kelvane.LuaBehaviour")
    SoundBar.music = Util.Get(go, "Bar/Music", "Engine.UI.Slider")
    SoundBar.effects = Util.Get(go, "Bar/Effects", "Engine.UI.Slider")
    SoundBar.status = Util.Get(go, "Bar/Status", "Engine.UI.Label")
    SoundBar.music.value = DemoSound.Volume("BgmVal")
    SoundBar.effects.value = DemoSound.Volume("SoundVal")
    behaviour:AddSliderListener(SoundBar.music, function(s) DemoSound.SetVolume("BgmVal", s.value) end)
    behaviour:AddSliderListener(SoundBar.effects, function(s)
        DemoSound.SetVolume("SoundVal", s.value)
        DemoSound.Effect("click")
    end)
    behaviour:AddClick(Util.Child(go, "Bar/Share"), function() SoundBar.Share() end)
    SoundBar.bar = Util.Child(go, "Bar")
    behaviour:AddClick(Util.Child(go, "Toggle"), function() SoundBar.Toggle() end)
end

-- shows or hides the sliders and the share button
function SoundBar.Toggle()
    DemoSound.Effect("click")
    SoundBar.bar:SetActive(not SoundBar.bar.activeSelf)
end

local function say(text)
    if SoundBar.status ~= nil then SoundBar.status.text = text end
end

-- the camera to capture: the scene's main camera, or one of our own on screens without one
local function camera()
    local cam = Camera.main
    if cam ~= nil then return cam end
    if SoundBar.camera == nil then
        local o = SceneObject.New("ShareCamera")
        o:SurviveSceneLoads()
        SoundBar.camera = o:AddComponent("Engine.Rendering.Camera")
    end
    return SoundBar.camera
end

function SoundBar.Share()
    DemoSound.Effect("click")
    local go = SoundBar.sceneObject
    local shooter = go:GetComponent("Kelvane.CaptrueScreenShot") or go:AddComponent("Kelvane.CaptrueScreenShot")
    say("Capturing...")
    shooter:CaptureShot(camera(), Rect.New(0, 0, SoundBar.shotWidth, SoundBar.shotHeight), function(image)
        SoundBar.lastShot = image
        local path = Kelvane.CaptrueScreenShot.SavePng(image, "share.png")
        if path == nil then
            say("Not saved")
            return
        end
        SoundBar.lastShotPath = path
        BridgeSDK.Expect("ShareCallback", function(json)
            local answer = cjson.decode(json)
            say(type(answer) == "table" and answer.success and "Shared" or "Not shared")
        end)
        Kelvane.NativeBridge.Instance:Share("ShareImage", path)
    end)
end

function SoundBar.Start()
end

function SoundBar.OnDestroy()
    SoundBar.sceneObject = nil
    SoundBar.status = nil
end

return SoundBar
