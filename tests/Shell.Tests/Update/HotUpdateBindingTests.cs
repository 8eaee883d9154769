/*
 * Runs one Lua script through the script host and reads its globals back, to check what scripts
 * can reach of the update check, the loading display and the scene loading. The constructor starts
 * the host; the script starts an asynchronous check, so the test then steps the runtime until the
 * callback has set its result.
 */
using System.Globalization;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Update;

/// <summary>The update check, the loading display and the loading scene's companion as the scripts use them.</summary>
[Collection(ShellStatics.Name)]
public sealed class HotUpdateBindingTests : IDisposable
{
    private readonly LuaHostFixture _f = new();

    public HotUpdateBindingTests() => _f.Manager.InitStart();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scripts_run_an_update_check_with_their_callbacks_and_drive_the_loading_display()
    {
        // The "|" separates two addresses, hence the 2 expected in urls. Both point at a local
        // port where no update server is started, so the check is expected to fail.
        AppConst.UpdateUrl = "http://127.0.0.1:1/a|http://127.0.0.1:1/b";
        _f.Run("""
            local c = Version.CheckGameVersion()
            c.update_timeout = 5
            c.OnCompleteCB = function(isHotres, ok) result = tostring(isHotres) .. " " .. tostring(ok) end
            c.OnStartHotres = function() started = true end
            c:Start()
            urls = c.updateUrlList.Length or #c.updateUrlList
            timeout = c.update_timeout
            local L = Kelvane.LoadingStage
            L.UpdateProgress(0.5, "1M/2M")
            noPanel = L.panel == nil
            local G = Kelvane.AsynLoadSceneGlobe
            G.nextSceneIndex = 3
            G.hotres = 4
            G.StartAsynLoadSceneCoroutine()
            globe = G.nextSceneIndex + G.hotres
            local t = Kelvane.FirstStartupLoadTask("a", "b")
            task = t.from .. t.to .. tostring(t.error)
            """);
        var until = DateTime.UtcNow.AddSeconds(20);
        // Only the completion callback sets result; if it never comes, the loop gives up after 20
        // seconds and the next assertion fails.
        while (_f.Global("result") is null && DateTime.UtcNow < until)
        {
            _f.Shell.Runtime.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("false false", _f.Global("result"));
        // The check failed, so the callback for a starting resource update must not have run.
        Assert.Null(_f.Global("started"));
        Assert.Equal(2L, Convert.ToInt64(_f.Global("urls"), CultureInfo.InvariantCulture));
        Assert.Equal(5L, Convert.ToInt64(_f.Global("timeout"), CultureInfo.InvariantCulture));
        Assert.Equal(true, _f.Global("noPanel"));
        // 3 + 4: both values written by the script must read back after the load call.
        Assert.Equal(7L, Convert.ToInt64(_f.Global("globe"), CultureInfo.InvariantCulture));
        Assert.Equal("abnil", _f.Global("task"));
    }
}
