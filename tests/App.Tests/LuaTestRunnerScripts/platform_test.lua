-- The platform services as the scripts see them in the booted desktop client.
local Bridge = Kelvane.NativeBridge

return {
    the_sound_manager_takes_script_calls = function()
        local sm = Kelvane.LuaHelper.GetSoundManager()
        assert(sm ~= nil)
        sm:SetAudioValue("BgmVal", 0.4)
        assert(not sm:AudioIsTrue("no-such-sound"))
        sm:PlayAudio(nil, 1, false, false) -- a missing clip is logged, not raised
        sm:StopAudio("no-such-sound.ogg", true)
        sm:StopAll()
    end,

    the_bridge_answers_on_the_desktop = function()
        local b = Bridge.Instance
        assert(b ~= nil)
        local id = b:GetDeviceId()
        assert(type(id) == "string" and #id == 32, tostring(id))
        assert(b:GetIMEI(0) == id and b:GetMEID() == id)
        assert(b:GetInstallSource() == "desktop")
        b:CopyTextToClipboard("copied from a script")
        local ips = b:GetIpList("no-such-host.invalid")
        assert(ips[#ips] == "no-such-host.invalid")
        assert(b.currType == 1)
    end,

    the_desktop_extras_are_bound = function()
        assert(Kelvane.WangBaMain.IsTrue == false and Kelvane.WangBaMain.code == "")
        assert(Kelvane.CaptrueScreenShot.SavePng(nil, "x.png") == nil)
        assert(type(Kelvane.Util.AddGMEasterEgg) == "function")
    end,
}
