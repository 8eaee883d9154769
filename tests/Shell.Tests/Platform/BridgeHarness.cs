using Engine.Scene;
using Kelvane;
using Shell.Tests.Script;

namespace Shell.Tests.Platform;

/// <summary>
/// A Lua host with the run's native bridge on the desktop SDK, the SDK's calls recorded, links and files
/// "opened" into a list, and a <c>BridgeSDK</c> module that records every answer as "Function|payload".
/// </summary>
public sealed class BridgeHarness : IDisposable
{
    private sealed class RecordingSdk(INativeSdk inner, List<(string Method, object[] Args)> calls) : INativeSdk
    {
        public string? Call(string method, NativeCallKind kind, params object[] args)
        {
            calls.Add((method, args));
            return inner.Call(method, kind, args);
        }
    }

    public BridgeHarness(string? sceneName = null)
    {
        Host = new LuaHostFixture();
        if (sceneName is not null)
        {
            Host.Shell.Runtime.Scenes.Register(sceneName, s => _ = new SceneObject("root"));
            Host.Shell.Runtime.Scenes.LoadScene(0);
            Host.Step(2);
        }
        Bridge = NativeBridge.Create();
        Desktop = (DesktopSdk)Bridge.currentActivity!;
        Desktop.Opener = url =>
        {
            Opened.Add(url);
            return true;
        };
        Bridge.currentActivity = new RecordingSdk(Desktop, Calls);
        Host.Run("""
            BridgeSDK = { calls = {} }
            for _, name in ipairs({ "LoginCallback", "PayCallback", "OnSendMsgCallBack", "ShareCallback", "MIIT_Callback" }) do
                BridgeSDK[name] = function(s) table.insert(BridgeSDK.calls, name .. "|" .. s) end
            end
            bridge = Kelvane.NativeBridge.Instance
            """);
    }

    public LuaHostFixture Host { get; }

    public NativeBridge Bridge { get; }

    public DesktopSdk Desktop { get; }

    public List<(string Method, object[] Args)> Calls { get; } = new();

    public List<string> Opened { get; } = new();

    public IReadOnlyList<string> Messages => Host.Messages;

    /// <summary>The answers <c>BridgeSDK</c> received so far.</summary>
    public string[] Answers()
    {
        Host.Run("answers = table.concat(BridgeSDK.calls, '\\n')");
        string all = (string)Host.Global("answers")!;
        return all.Length == 0 ? [] : all.Split('\n');
    }

    public void StandIn(string json) => File.WriteAllText(Path.Combine(Host.Shell.Persistent, SdkStandIn.FileName), json);

    public void Run(string lua) => Host.Run(lua);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames (and real time for HTTP) until <paramref name="done"/> or about ten seconds have passed.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (done())
            {
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    public void Dispose() => Host.Dispose();
}
