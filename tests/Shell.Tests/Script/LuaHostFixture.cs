using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Script;

/// <summary>
/// A shell fixture with a "GameManager" object carrying a registered <see cref="LuaManager"/>, and the
/// folder its loose scripts are read from.
/// </summary>
public sealed class LuaHostFixture : IDisposable
{
    /// <param name="home">An existing application home to start in again (a restart of the client).</param>
    public LuaHostFixture(bool bundleMode = false, bool updateMode = true, string? home = null)
    {
        Shell = new ShellFixture(home: home);
        AppConst.LuaBundleMode = bundleMode;
        AppConst.UpdateMode = updateMode;
        // with the update mode on, this is the data folder; with it off, the folder loose scripts are searched in
        ScriptFolder = Path.Combine(Shell.Persistent, AppConst.AssetDir);
        Directory.CreateDirectory(ScriptFolder);
        ManagerObject = new SceneObject(ManagerName.Game);
        ManagerObject.SurviveSceneLoads();
        Manager = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
    }

    public ShellFixture Shell { get; }

    public string ScriptFolder { get; }

    public SceneObject ManagerObject { get; }

    public LuaManager Manager { get; }

    public IReadOnlyList<string> Messages => Shell.Messages;

    /// <summary>Writes a loose script below the script folder ("ui/panel/Login.lua").</summary>
    public string Script(string relativePath, string code)
    {
        string path = Path.Combine(ScriptFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
        return path;
    }

    /// <summary>Runs Lua in the manager's VM and fails the test on a Lua error.</summary>
    public void Run(string code)
    {
        var r = Manager.lua!.DoString(code, "=test");
        Assert.True(r.Ok, r.Error);
    }

    public object? Global(string name) => Manager.lua!.GetGlobal(name);

    public void Step(int frames = 1) => Shell.Step(frames);

    public void Dispose()
    {
        SceneObject.DestroyImmediate(ManagerObject);
        Shell.Dispose();
    }
}
