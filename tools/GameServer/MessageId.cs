namespace GameServer;

/// <summary>The first two bytes (little-endian) of every payload of the demo protocol (see docs/protocol.md).</summary>
public enum MessageId : ushort
{
    Hello = 1,
    Challenge = 2,
    Answer = 3,
    Welcome = 4,

    Login = 10,
    LoginOk = 11,
    ListTables = 12,
    Tables = 13,
    EnterTable = 14,
    Entered = 15,
    LeaveTable = 16,
    Left = 17,

    FishSpawn = 20,
    FishGone = 21,
    Fire = 22,
    Fired = 23,
    Hit = 24,
    HitResult = 25,

    Heartbeat = 30,
    HeartbeatAck = 31,

    Kick = 40,

    Spin = 60,
    SpinResult = 61,
    ListItems = 62,
    Items = 63,
    BuyItem = 64,
    ItemBought = 65,

    Echo = 50,
    EchoReply = 51,

    Error = 90,
}
