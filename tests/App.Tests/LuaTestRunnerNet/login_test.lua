-- login_test.lua
local net = Kelvane.LuaHelper.GetNetManager()
local inbox = {}
Network = Network or {}
function Network.OnSocket(code, buffer)
  inbox[#inbox + 1] = { code = code, id = buffer and buffer:ReadShort(), buf = buffer }
end
local function send(id, text)
  local b = Kelvane.ByteBuffer()
  b:WriteShort(id)
  if text then b:WriteShort(#text) b:WriteString(text) end
  net:SendBufferMessageSync(b)
end
local function expect(id)
  waitUntil(function() return inbox[#inbox] and inbox[#inbox].id == id end, 5)
  return inbox[#inbox].buf
end

return {
  logs_in = function()
    net:InitNet(2)
    net:SendConnect()
    waitUntil(function() return inbox[1] ~= nil end, 5)
    assert(inbox[1].code == 101, "not connected")
    send(1, Kelvane.UEncrypt.DHExchangeEncrypt())            -- our exchange value
    local c = expect(2)                                        -- challenge and server key
    local answer = Kelvane.UEncrypt.GetHmac64String(c:ReadString(c:ReadShort()), c:ReadString(c:ReadShort()))
    net:SetDesEncryptFun()                                     -- enciphered from here on
    send(3, answer)
    expect(4)                                                  -- welcome
    send(10, "tester")                                         -- login
    local ok = expect(11)
    assert(ok:ReadInt() > 0 and ok:ReadLong() == 1000)
    net:Close()
  end,
}
