/*
 * Numbers a refused request is answered with; GameTable.Fire and GameTable.Hit return them as
 * their result, where 0 means accepted, so a code of 0 would read as success.
 */
namespace GameServer;

/// <summary>The codes of the Error message (90): a refused request, the connection stays.</summary>
public static class ErrorCode
{
    public const ushort NotLoggedIn = 1;
    public const ushort BadName = 2;
    public const ushort AlreadyLoggedIn = 3;
    public const ushort UnknownTable = 4;
    public const ushort TableFull = 5;
    public const ushort NotEnoughScore = 6;
    public const ushort DuplicateBullet = 7;
    public const ushort UnknownBullet = 8;
    public const ushort NotAtTable = 9;
    public const ushort BadCost = 10;
    public const ushort TooManyBullets = 11;
    public const ushort ServerFull = 12;
    public const ushort UnknownItem = 13;
}
