/*
 * Keeps each message name as one compile-time string, which ConfigBindings also hands to scripts,
 * so C# and Lua share the same spelling.
 */
namespace Kelvane;

/// <summary>The message names of the facade.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    public const string DISPATCH_MESSAGE = "DispatchMessage";
    public const string UPDATE_MESSAGE = "UpdateMessage";
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_PROGRESS = "UpdateProgress";
}
