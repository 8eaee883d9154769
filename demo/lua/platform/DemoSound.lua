-- Music and effects of the demo through the client's sound manager. The clips come from the resident
-- bundle "arts/sound"; the volumes are the stored "BgmVal" and "SoundVal" (set by the sound bar's sliders).
DemoSound = DemoSound or {}

local Util = Kelvane.Util
local Prefs = Kelvane.CryptoPrefs
local BUNDLE = "arts/sound"
local EFFECT_CHANNEL = 1

DemoSound.defaults = { BgmVal = 0.5, SoundVal = 0.8 }

local function manager() return Kelvane.LuaHelper.GetSoundManager() end

function DemoSound.Init()
    if DemoSound.ready then return end
    DemoSound.ready = true
    DemoSound.clips = {}
    local res = Kelvane.LuaHelper.GetResourceManager()
    if res ~= nil then res:AddResidentBundleName(BUNDLE) end
    -- the first start stores audible volumes; later starts keep what the player chose
    for key, value in pairs(DemoSound.defaults) do
        if not Prefs.HasKey(key) then Prefs.SetFloat(key, value) end
    end
    Prefs.Save()
end

function DemoSound.Clip(name)
    local clip = DemoSound.clips and DemoSound.clips[name]
    if clip == nil then
        local res = Kelvane.LuaHelper.GetResourceManager()
        clip = res and res:LoadAudioClip(BUNDLE, name)
        if clip == nil then
            Util.LogWarning("demo: no sound \"" .. name .. "\" in " .. BUNDLE)
            return nil
        end
        DemoSound.clips[name] = clip
    end
    return clip
end

function DemoSound.Music()
    local sm, clip = manager(), DemoSound.Clip("bgm")
    if sm ~= nil and clip ~= nil then sm:PlayAudio(clip, 0, true, false) end
end

function DemoSound.Effect(name)
    local sm, clip = manager(), DemoSound.Clip(name)
    if sm ~= nil and clip ~= nil then sm:PlayAudio(clip, EFFECT_CHANNEL, false, false) end
end

-- key "BgmVal" or "SoundVal": stores the volume and applies it to the playing channels
function DemoSound.SetVolume(key, value)
    Prefs.SetFloat(key, value)
    Prefs.Save()
    local sm = manager()
    if sm ~= nil then sm:SetAudioValue(key, value) end
end

function DemoSound.Volume(key)
    return Prefs.GetFloat(key, 0)
end

return DemoSound
