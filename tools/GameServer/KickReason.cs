namespace GameServer;

/// <summary>Why the server ends a player's connection with a Kick message (40).</summary>
public enum KickReason : ushort
{
    Idle = 1,
    LoggedInElsewhere = 2,
    ServerStopping = 3,
    ByOperator = 4,
}
