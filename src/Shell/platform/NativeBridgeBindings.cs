/*
 * Registers NativeBridge with a Lua state, so scripts can fetch the run's bridge through Instance
 * and call it. Each entry pairs a script name with a lambda that forwards to the C# member, and no
 * state is kept here. Results come back as the C# method returns them, except that currType is
 * passed as an int, loginJson as JSON text and the address list as an array.
 */
using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.NativeBridge</c>: the bridge of the run through <c>NativeBridge.Instance</c>; <c>currType</c> is 0 (QQ) or 1 (WeChat).</summary>
internal static class NativeBridgeBindings
{
    /// <summary>
    /// The script names are plain strings, so the compiler does not notice when a C# rename leaves
    /// them behind. A new bridge method needs its own entry here to be registered.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // Instance yields null while the run has no bridge. The currType setter casts without a
        // range check, and GetAccessToken treats every value other than 1 as QQ. The loginJson
        // getter serialises anew on each read and has no setter, so scripts get a snapshot.
        // GetIpList is registered both as an instance method, which ignores its bridge, and as a
        // static one.
        lua.Bind<NativeBridge>(b => b
            .StaticProperty("Instance", () => NativeBridge.Instance)
            .Property("currType", n => (int)n.currType, (n, v) => n.currType = (NativeBridge.WebLoginType)v)
            .Property("loginJson", n => n.loginJson.ToJsonString())
            .Property("Browserobj", n => n.Browserobj, (n, v) => n.Browserobj = v)
            .Property("WechatAPPID", n => n.WechatAPPID)
            .Method("InitSDK", (NativeBridge n) => n.InitSDK())
            .Method("OpenDeepLinkURL", (NativeBridge n, string url) => n.OpenDeepLinkURL(url))
            .Method("GetDeviceId", (NativeBridge n) => n.GetDeviceId())
            .Method("GetIMEI", (NativeBridge n, int slotId) => n.GetIMEI(slotId))
            .Method("GetMEID", (NativeBridge n) => n.GetMEID())
            .Method("GetInstallSource", (NativeBridge n) => n.GetInstallSource())
            .Method("Login", (NativeBridge n, string call) => n.Login(call))
            .Method("WeChatLogin", (NativeBridge n, string state) => n.WeChatLogin(state))
            .Method("Logout", (NativeBridge n) => n.Logout())
            .Method("Customer", (NativeBridge n) => n.Customer())
            .Method("BindPhone", (NativeBridge n) => n.BindPhone())
            .Method("Pay", (NativeBridge n, string call, string order) => n.Pay(call, order))
            .Method("Share", (NativeBridge n, string call, string para) => n.Share(call, para))
            .Method("InstallAPK", (NativeBridge n, string apkPath) => n.InstallAPK(apkPath))
            .Method("UploadUserInfo", (NativeBridge n, string userInfo) => n.UploadUserInfo(userInfo))
            .Method("NativeCallNoArgs", (NativeBridge n, string methed) => n.NativeCallNoArgs(methed))
            .Method("NativeCallArgs1", (NativeBridge n, string methed, string arg1) => n.NativeCallArgs1(methed, arg1))
            .Method("CopyTextToClipboard", (NativeBridge n, string content) => n.CopyTextToClipboard(content))
            .Method("UpdatePhoto", (NativeBridge n, string fileName) => n.UpdatePhoto(fileName))
            .Method("WechatLoginCallback", (NativeBridge n, string str) => n.WechatLoginCallback(str))
            .Method("GetAccessToken", (NativeBridge n, string code) => n.GetAccessToken(code))
            .Method("ShowBrowserUI", (NativeBridge n, int type, Transform? parent) => n.ShowBrowserUI(type, parent))
            .Method("HideBrowserUI", (NativeBridge n) => n.HideBrowserUI())
            .Method("GAME_MIIT_CALL_BACK", (NativeBridge n, string result) => n.GAME_MIIT_CALL_BACK(result))
            .Method("GetIpList", (NativeBridge n, string defHostName) => NativeBridge.GetIpList(defHostName).ToArray())
            .Static("GetIpList", (string defHostName) => NativeBridge.GetIpList(defHostName).ToArray()));
    }
}
