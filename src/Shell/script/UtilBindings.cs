/*
 * Publishes the helper class Util to Lua scripts as Kelvane.Util, along with the two device
 * enumerations. Bind hands BindStatic a callback that receives one builder, and the callback
 * registers script names against small lambdas that forward to Util. The lambdas carry the
 * adaptation between the two languages: defaults for omitted arguments, type names turned into
 * types, number conversions and extra results. The same builder then goes to the render, effect
 * and pool binding classes, so their members land on the same script-side class as the ones
 * registered here.
 */
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Scripting;
using Scripting.Binding;

namespace Kelvane;

/// <summary><c>Kelvane.Util</c> and the device enumerations.</summary>
internal static class UtilBindings
{
    /// <summary>
    /// Registers everything on the given Lua state. The quoted names are what scripts call, so
    /// renaming a Util method leaves scripts working as long as its string stays, while changing a
    /// string breaks its callers. A name registered more than once is an overload, and its forms
    /// differ in argument count or type: CallMethod takes two or three arguments, Child takes a
    /// SceneObject or a Transform. An Opt parameter may be left out by the script, and Or supplies
    /// the value then used, so GetFunction and CallLuaMethod log unless told otherwise.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        // Both enumerations are bound because SetDeviceInformation, registered below, takes one
        // value of each; scripts need them to name its arguments.
        lua.BindEnum<DEVICE_NAME>();
        lua.BindEnum<DEVICE_TYPE>();
        lua.BindStatic(typeof(Util), "Kelvane.Util", b =>
        {
            // The chain passes Util.constant as a value, while DataPath and the other static
            // properties are given as getter lambdas that go back to Util when invoked. Random
            // picks its overload by hand: two arguments that both read as long use the int form,
            // and any other mix, such as 1 and 2.5, uses the float form. IP2String takes a long
            // and keeps its low 32 bits, so 4294967295 arrives as -1 instead of overflowing. Get
            // and Add accept a type name as well; a name LuaHelper.GetType cannot resolve gives
            // null without calling Util.
            b
            .Constant("constant", Util.constant)
            // calling the scripts
            .Static("GameDot", (int ntype) => Util.GameDot(ntype))
            .Static("GameDotWithCB", (int ntype, Action? onComplete) => Util.GameDotWithCB(ntype, onComplete))
            .Static("AddGMEasterEgg", (SceneObject? go) => Util.AddGMEasterEgg(go))
            // scripts cannot step a host routine: the report runs on the reporter's own object
            .Static("CorGameDot", (int ntype) => Util.CorGameDot(ntype))
            .Static("CallMethod", (string module, string func) => Util.CallMethod(module, func))
            .Static("CallMethod", (string module, string func, object? t1) => Util.CallMethod<object?, object?>(module, func, t1))
            .Static("GetFunction", (string name, Opt<bool> log) => Util.GetFunction(name, log.Or(true)))
            .Static("GetLuaFuncion", (string module, string func) => Util.GetLuaFuncion(module, func))
            .Static("CallLuaMethod", (string module, string func, Opt<bool> log) => Util.CallLuaMethod(module, func, log.Or(true)))
            .Static("BuildString", (string v1, string? v2) => Util.BuildString(v1, v2))
            .Static("BuildString", (string v1, string? v2, string? v3) => Util.BuildString(v1, v2, v3))
            // paths, files and hashes
            .StaticProperty("DataPath", () => Util.DataPath)
            .StaticProperty("DataZipPath", () => Util.DataZipPath)
            .Static("GetStreamingAssetUrl", () => Util.GetStreamingAssetUrl())
            .Static("IsFileExist", (string? path) => Util.IsFileExist(path))
            .Static("GetFileText", (string path) => Util.GetFileText(path))
            .Static("ReadAllText", (string path) => Util.ReadAllText(path))
            .Static("ReadAllBytes", (string path) => Util.ReadAllBytes(path))
            .Static("LoadData", (string path) => Util.LoadData(path))
            .Static("CreateDir", (string dir) => Util.CreateDir(dir))
            .Static("DeleteDir", (string dir) => Util.DeleteDir(dir))
            .Static("CopyDirectory", (string from, string to) => Util.CopyDirectory(from, to))
            .Static("GetFileSize", (string path) => Util.GetFileSize(path))
            .Static("IsFileLocked", (string path) => Util.IsFileLocked(path))
            .Static("PathNormalize", (string path) => Util.PathNormalize(path))
            .Static("md5", (string source) => Util.md5(source))
            .Static("md5file", (string file) => Util.md5file(file))
            // time
            .Static("GetTime", () => Util.GetTime())
            .Static("GetTimeString", () => Util.GetTimeString())
            // a date as os.date("*t") gives it, or as text
            .Static("Time2Stamp", (LuaTable date) => Util.Time2Stamp(date))
            .Static("Time2Stamp", (string text) => Util.Time2Stamp(text))
            // numbers and text
            .Static("Int", (object o) => Util.Int(o))
            .Static("Long", (object o) => Util.Long(o))
            .Static("Float", (object o) => Util.Float(o))
            .RawStatic("Random", s => s.Get<object>(1) is long && s.Get<object>(2) is long
                ? s.Push(Util.Random(s.Get<int>(1), s.Get<int>(2)))
                : s.Push(Util.Random(s.Get<float>(1), s.Get<float>(2))))
            .Static("GetVKey", (int length) => Util.GetVKey(length))
            .Static("Uid", (string uid) => Util.Uid(uid))
            .Static("IP2String", (long ip) => Util.IP2String(unchecked((int)ip)))
            // a Lua string cannot be written in place: the written bytes come back as a second result
            .Static("Int32ToBytes", (int value, byte[] data, Opt<int> index) =>
            {
                // An omitted index means the write starts from index 0. Util.Int32ToBytes is
                // handed this very array, so data holds whatever it wrote by the time the next
                // line runs.
                bool ok = Util.Int32ToBytes(value, data, index.Or(0));
                // Returning the pair is what gets the bytes back to the script, which must take
                // the second result and not look at the string it passed in. The array is returned
                // whatever ok says, so a caller has to test the first result before relying on the
                // second.
                return (ok, data);
            })
            .Static("FormatString", (string s) => Util.FormatString(s))
            .Static("ToByteUnit", (long size) => Util.ToByteUnit(size))
            .Static("ToByteUnitFormat", (long size) => Util.ToByteUnitFormat(size))
            .Static("FormatForMoney", (long value) => Util.FormatForMoney(value))
            .Static("CheckIsFormat", (string regex, string? value) => Util.CheckIsFormat(regex, value))
            .Static("CheckIsUrlFormat", (string? value) => Util.CheckIsUrlFormat(value))
            .Static("PrintBytes", (byte[] bytes, string st) => Util.PrintBytes(bytes, st))
            .Static("Angle2D", (System.Numerics.Vector3 from, System.Numerics.Vector3 to) => Util.Angle2D(from, to))
            // scene objects
            .Static("SceneName", () => Util.SceneName())
            .Static("Child", (SceneObject go, string subnode) => Util.Child(go, subnode))
            .Static("Child", (Transform go, string subnode) => Util.Child(go, subnode))
            .Static("Peer", (SceneObject go, string subnode) => Util.Peer(go, subnode))
            .Static("Peer", (Transform go, string subnode) => Util.Peer(go, subnode))
            .Static("Get", (SceneObject go, string subnode, Type type) => Util.Get(go, subnode, type))
            .Static("Get", (SceneObject go, string subnode, string type) => LuaHelper.GetType(type) is { } t ? Util.Get(go, subnode, t) : null)
            .Static("Get", (Transform go, string subnode, Type type) => Util.Get(go?.SceneObject, subnode, type))
            .Static("Get", (Transform go, string subnode, string type) => LuaHelper.GetType(type) is { } t ? Util.Get(go?.SceneObject, subnode, t) : null)
            .Static("Add", (SceneObject go, Type type) => Util.Add(go, type))
            .Static("Add", (SceneObject go, string type) => LuaHelper.GetType(type) is { } t ? Util.Add(go, t) : null)
            .Static("ClearChild", (SceneObject go) => Util.ClearChild(go))
            .Static("ClearChild", (Transform go) => Util.ClearChild(go))
            .Static("SetLayer", (SceneObject go, int layer) => Util.SetLayer(go, layer))
            .Static("SetRectTransformHeight", (SceneObject go, float hight) => Util.SetRectTransformHeight(go, hight))
            // assets
            .Static("LoadAsset", (AssetBundle bundle, string name) => Util.LoadAsset<object>(bundle, name))
            .Static("LoadPrefabAsset", (AssetBundle bundle, string name) => Util.LoadPrefabAsset(bundle, name))
            .Static("LoadTextureAsset", (AssetBundle bundle, string name) => Util.LoadTextureAsset(bundle, name))
            .Static("LoadAudioClipAsset", (AssetBundle bundle, string name) => Util.LoadAudioClipAsset(bundle, name))
            .Static("LoadSpriteAsset", (AssetBundle bundle, string name) => Util.LoadSpriteAsset(bundle, name))
            .Static("Texture2Sprite", (Texture2D tex) => Util.Texture2Sprite(tex))
            .Static("LoadPrefab", (string path) => Util.LoadPrefab(path))
            .Static("LoadSprite", (string path) => Util.LoadSprite(path))
            .Static("LoadTexture", (string path) => Util.LoadTexture(path))
            .Static("LoadAudioClip", (string path) => Util.LoadAudioClip(path))
            .Static("LoadMaterial", (string path) => Util.LoadMaterial(path))
            // application and device
            .StaticProperty("NetAvailable", () => Util.NetAvailable)
            .StaticProperty("IsWifi", () => Util.IsWifi)
            .Static("Log", (string str) => Util.Log(str))
            .Static("LogWarning", (string str) => Util.LogWarning(str))
            .Static("LogDebug", (string str) => Util.LogDebug(str))
            .Static("LogError", (string str) => Util.LogError(str))
            .Static("ClearMemory", () => Util.ClearMemory())
            .Static("UnloadUnusedAssets", () => Util.UnloadUnusedAssets())
            .Static("OpenUrl", (string url) => Util.OpenUrl(url))
            .Static("ApplicationQuit", () => Util.ApplicationQuit())
            .Static("SetDeviceInformation", (DEVICE_NAME name, DEVICE_TYPE type) => Util.SetDeviceInformation(name, type))
            .Static("GetDeviceName", () => Util.GetDeviceName())
            .Static("GetDeviceType", () => Util.GetDeviceType())
            .Static("GetSystemLanguage", () => Util.GetSystemLanguage())
            .Static("GetBatteryStatus", () => Util.GetBatteryStatus());
            // the members of the other rooms of the library
            UtilRenderBindings.Add(b);
            // Gets the same builder as the call before it and the one after it, which is why
            // scripts see a single Kelvane.Util although its registration is split over several
            // classes. The names added by the render and effect classes do not repeat any
            // registered above; keep it so when adding a member, or the new one becomes another
            // overload of an existing name.
            UtilEffectBindings.Add(b);
            PoolBindings.AddUtil(b);
        });
    }
}
