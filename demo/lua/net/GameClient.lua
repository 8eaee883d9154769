-- The demo game's side of the game-server protocol (docs/protocol.md): the key exchange, then the
-- enciphered game messages, decoded into tables. The server decides spawns, hits and scores; this
-- module only asks and listens.
local ByteBuffer, UEncrypt = Kelvane.ByteBuffer, Kelvane.UEncrypt

local ID = {
  Hello = 1, Challenge = 2, Answer = 3, Welcome = 4,
  Login = 10, LoginOk = 11, ListTables = 12, Tables = 13, EnterTable = 14, Entered = 15, LeaveTable = 16, Left = 17,
  FishSpawn = 20, FishGone = 21, Fire = 22, Fired = 23, Hit = 24, HitResult = 25,
  Heartbeat = 30, HeartbeatAck = 31, Kick = 40, Echo = 50, EchoReply = 51,
  Spin = 60, SpinResult = 61, ListItems = 62, Items = 63, BuyItem = 64, ItemBought = 65, Error = 90,
}

local GameClient = {
  ID = ID,
  connected = false,  -- the transport is up
  ready = false,      -- the key exchange is done: every frame is enciphered
  inbox = {},         -- decoded server messages in arrival order, each with its .id
  events = {},        -- transport events (101 connected, 102 error, 103 closed by the server)
  handlers = {},      -- optional: handlers[id] = function(msg) called as each message arrives
}

local function net() return Kelvane.LuaHelper.GetNetManager() end

local function writeStr(b, s) b:WriteShort(#s) b:WriteString(s) end
local function readStr(b) return b:ReadString(b:ReadShort()) end
local function i16(v) if v >= 32768 then return v - 65536 end return v end

local function readFish(b)
  return { fishId = b:ReadInt(), pathId = b:ReadShort(), kind = b:ReadShort(), spawnTime = b:ReadLong() }
end

local decode = {
  [ID.Challenge] = function(b) return { challenge = readStr(b), key = readStr(b), mode = b:ReadByte() } end,
  [ID.Welcome] = function(b) return { serverTime = b:ReadLong() } end,
  [ID.LoginOk] = function(b) return { playerId = b:ReadInt(), score = b:ReadLong() } end,
  [ID.Tables] = function(b)
    local list = {}
    for i = 1, b:ReadShort() do list[i] = { tableId = b:ReadInt(), players = b:ReadShort(), seats = b:ReadShort() } end
    return { tables = list }
  end,
  [ID.Entered] = function(b)
    local m = { tableId = b:ReadInt(), seat = b:ReadShort(), serverTime = b:ReadLong(), fish = {} }
    for i = 1, b:ReadShort() do m.fish[i] = readFish(b) end
    return m
  end,
  [ID.FishSpawn] = readFish,
  [ID.FishGone] = function(b) return { fishId = b:ReadInt(), caught = b:ReadByte() == 1 } end,
  [ID.Fired] = function(b) return { playerId = b:ReadInt(), bulletId = b:ReadInt(), angle = i16(b:ReadShort()), score = b:ReadLong() } end,
  [ID.HitResult] = function(b)
    local m = { playerId = b:ReadInt(), bulletId = b:ReadInt(), caught = {} }
    for i = 1, b:ReadByte() do m.caught[i] = { fishId = b:ReadInt(), reward = b:ReadInt() } end
    m.score = b:ReadLong()
    return m
  end,
  [ID.HeartbeatAck] = function(b) return { clientTime = b:ReadLong(), serverTime = b:ReadLong() } end,
  [ID.Kick] = function(b) return { reason = b:ReadShort(), text = readStr(b) } end,
  [ID.Error] = function(b) return { code = b:ReadShort(), text = readStr(b) } end,
  [ID.EchoReply] = function(b) return { bytes = b:ReadBuffer(b.buffLen - 2) } end,
  [ID.SpinResult] = function(b) return { prize = b:ReadByte(), reward = b:ReadInt(), score = b:ReadLong() } end,
  [ID.Items] = function(b)
    local list = {}
    for i = 1, b:ReadShort() do list[i] = { itemId = b:ReadShort(), name = readStr(b), price = b:ReadInt(), owned = b:ReadShort() } end
    return { items = list }
  end,
  [ID.ItemBought] = function(b) return { itemId = b:ReadShort(), owned = b:ReadShort(), score = b:ReadLong() } end,
}

-- sends one message: its id, then what fill writes
function GameClient.send(id, fill)
  local b = ByteBuffer()
  b:WriteShort(id)
  if fill then fill(b) end
  net():SendBufferMessageSync(b)
  b:Close()
end

-- the oldest received message with this id, taken out of the inbox; nil when none arrived yet
function GameClient.take(id)
  for i, m in ipairs(GameClient.inbox) do
    if m.id == id then return table.remove(GameClient.inbox, i) end
  end
  return nil
end

-- connects to Kelvane.AppConst.SocketAddress/SocketPort; the key exchange runs by itself
function GameClient.connect()
  -- a connection that is up goes first, and its cipher with it
  if GameClient.connected then GameClient.close() end
  GameClient.inbox, GameClient.events = {}, {}
  GameClient.connected, GameClient.ready = false, false
  local n = net()
  n:InitNet(2)
  n:SendConnect()
end

function GameClient.close()
  local n = net()
  n:Close()
  n:ClearEncryptFun()
  GameClient.connected, GameClient.ready = false, false
end

function GameClient.login(name) GameClient.send(ID.Login, function(b) writeStr(b, name) end) end
function GameClient.listTables() GameClient.send(ID.ListTables) end
function GameClient.enterTable(tableId) GameClient.send(ID.EnterTable, function(b) b:WriteInt(tableId) end) end
function GameClient.leaveTable() GameClient.send(ID.LeaveTable) end
function GameClient.spin() GameClient.send(ID.Spin) end
function GameClient.listItems() GameClient.send(ID.ListItems) end
function GameClient.buyItem(itemId) GameClient.send(ID.BuyItem, function(b) b:WriteShort(itemId) end) end
function GameClient.heartbeat(clientTime) GameClient.send(ID.Heartbeat, function(b) b:WriteLong(clientTime or 0) end) end

-- angle in tenths of a degree (-1800..1800); cost 1..100
function GameClient.fire(bulletId, cost, angle)
  GameClient.send(ID.Fire, function(b) b:WriteInt(bulletId) b:WriteShort(cost) b:WriteShort((angle or 0) % 65536) end)
end

-- claims that a bullet touched these fish (at most 5); the server decides what is caught
function GameClient.hit(bulletId, fishIds)
  GameClient.send(ID.Hit, function(b)
    b:WriteInt(bulletId)
    b:WriteByte(#fishIds)
    for _, f in ipairs(fishIds) do b:WriteInt(f) end
  end)
end

local function onMessage(buffer)
  local id = buffer:ReadShort()
  local d = decode[id]
  local msg = d and d(buffer) or {}
  msg.id = id
  if id == ID.Challenge then
    -- our HMAC under the agreed key; the cipher goes on before the answer leaves
    local answer = UEncrypt.GetHmac64String(msg.challenge, msg.key)
    net():SetDesEncryptFun()
    GameClient.send(ID.Answer, function(b) writeStr(b, answer) end)
    return
  end
  if id == ID.Welcome then
    GameClient.ready = true
    GameClient.serverTime = msg.serverTime
  end
  GameClient.inbox[#GameClient.inbox + 1] = msg
  local h = GameClient.handlers[id]
  if h then h(msg) end
end

Network = Network or {}

function Network.OnSocket(code, buffer)
  if code == 104 then
    onMessage(buffer)
    return
  end
  GameClient.events[#GameClient.events + 1] = code
  if code == 101 then
    GameClient.connected = true
    GameClient.send(ID.Hello, function(b) writeStr(b, UEncrypt.DHExchangeEncrypt()) end)
  else
    GameClient.connected, GameClient.ready = false, false
  end
end

function Network.Unload()
  if GameClient.connected then GameClient.close() end
end

return GameClient
