-- Talks to the demo game server (docs/protocol.md) the way the game does: the second transport, the
-- key exchange, then enciphered frames. Kelvane.AppConst.SocketAddress/SocketPort name the server.
local net = Kelvane.LuaHelper.GetNetManager()
local ByteBuffer, UEncrypt = Kelvane.ByteBuffer, Kelvane.UEncrypt

local events, inbox = {}, {}
Network = Network or {}
function Network.OnSocket(code, buffer)
  events[#events + 1] = code
  if code == 104 then
    inbox[#inbox + 1] = { id = buffer:ReadShort(), buf = buffer }
  end
end

local function writeStr(b, s) b:WriteShort(#s) b:WriteString(s) end
local function readStr(b) return b:ReadString(b:ReadShort()) end

local function send(id, fill)
  local b = ByteBuffer()
  b:WriteShort(id)
  if fill then fill(b) end
  net:SendBufferMessageSync(b)
  b:Close()
end

-- waits for the next message with this id; others stay queued
local function expect(id, seconds)
  local found
  waitUntil(function()
    for i, m in ipairs(inbox) do
      if m.id == id then
        found = table.remove(inbox, i)
        return true
      end
    end
    return false
  end, seconds or 5)
  return found.buf
end

local function connect()
  events, inbox = {}, {}
  net:InitNet(2)
  net:SendConnect()
  waitUntil(function() return #events > 0 end, 5)
  assert(events[1] == 101, "expected the connect event, got " .. tostring(events[1]))
  -- the key exchange: our value, the server's challenge and key, our HMAC under the agreed key
  send(1, function(b) writeStr(b, UEncrypt.DHExchangeEncrypt()) end)
  local c = expect(2)
  return readStr(c), readStr(c)
end

local function enterCipher(challenge, skey)
  local answer = UEncrypt.GetHmac64String(challenge, skey)
  net:SetDesEncryptFun()
  send(3, function(b) writeStr(b, answer) end)
  return expect(4):ReadLong()
end

return {
  exchange_then_play_over_enciphered_frames = function()
    local serverTime = enterCipher(connect())
    assert(serverTime > 0)

    send(10, function(b) writeStr(b, "lua-tester") end)
    local ok = expect(11)
    local playerId, score = ok:ReadInt(), ok:ReadLong()
    assert(score == 1000, "start score " .. score)

    send(12)
    local tables = expect(13)
    assert(tables:ReadShort() >= 1)

    send(14, function(b) b:WriteInt(1) end)
    assert(expect(15):ReadInt() == 1)

    -- a fish spawns on a path at the server's time
    local spawn = expect(20, 10)
    local fishId, pathId, kind, spawnedAt = spawn:ReadInt(), spawn:ReadShort(), spawn:ReadShort(), spawn:ReadLong()
    assert(pathId >= 1 and kind >= 1 and spawnedAt >= serverTime - 1000)

    -- fire a bullet of cost 10; the server takes the cost and decides the hit
    send(22, function(b) b:WriteInt(1) b:WriteShort(10) b:WriteShort(0) end)
    local fired = expect(23)
    assert(fired:ReadInt() == playerId and fired:ReadInt() == 1)
    fired:ReadShort()
    score = fired:ReadLong()
    assert(score == 990, "score after firing " .. score)

    send(24, function(b) b:WriteInt(1) b:WriteByte(1) b:WriteInt(fishId) end)
    local hit = expect(25)
    assert(hit:ReadInt() == playerId and hit:ReadInt() == 1)
    local n, reward = hit:ReadByte(), 0
    for _ = 1, n do
      assert(hit:ReadInt() == fishId)
      reward = reward + hit:ReadInt()
    end
    assert(hit:ReadLong() == score + reward)

    send(30, function(b) b:WriteLong(42) end)
    local ack = expect(31)
    assert(ack:ReadLong() == 42 and ack:ReadLong() >= serverTime)

    net:Close()
    net:ClearEncryptFun()
  end,

  a_wrong_answer_is_refused_by_the_server = function()
    local challenge = connect()
    -- answer under a key of our own: the server ends the connection
    UEncrypt.SetDesKey("wrongkey")
    net:SetDesEncryptFun()
    send(3, function(b) writeStr(b, "AAAAAAAAAAA=") end)
    local ok = pcall(waitUntil, function() return events[#events] == 103 or events[#events] == 102 end, 5)
    assert(ok, "events: " .. table.concat(events, ","))
    assert(not net:IsConnected())
    net:ClearEncryptFun()
  end,
}
