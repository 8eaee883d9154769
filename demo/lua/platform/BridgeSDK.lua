-- The answers of the native SDK: the client's bridge calls these with one text each. Screens wait for an
-- answer with BridgeSDK.Expect(name, f); an answer nobody waits for is only logged.
BridgeSDK = BridgeSDK or {}
BridgeSDK.waiting = BridgeSDK.waiting or {}

local Util = Kelvane.Util

function BridgeSDK.Expect(name, f)
    BridgeSDK.waiting[name] = f
end

local function deliver(name, payload)
    local f = BridgeSDK.waiting[name]
    BridgeSDK.waiting[name] = nil
    if f == nil then
        Util.Log("BridgeSDK: " .. name .. " arrived with nobody waiting")
        return
    end
    f(payload)
end

function BridgeSDK.LoginCallback(payload) deliver("LoginCallback", payload) end
function BridgeSDK.PayCallback(json) deliver("PayCallback", json) end
function BridgeSDK.ShareCallback(json) deliver("ShareCallback", json) end
function BridgeSDK.OnSendMsgCallBack(payload) deliver("OnSendMsgCallBack", payload) end
function BridgeSDK.MIIT_Callback(payload) deliver("MIIT_Callback", payload) end

return BridgeSDK
