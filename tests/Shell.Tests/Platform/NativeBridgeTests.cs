using Engine.Application;
using Kelvane;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>Every call of the native bridge and every answer path, through the desktop SDK and its stand-in file.</summary>
[Collection(ShellStatics.Name)]
public sealed class NativeBridgeTests : IDisposable
{
    private readonly BridgeHarness _h = new();

    public void Dispose() => _h.Dispose();

    public static TheoryData<string, string, string[], string?> Calls => new()
    {
        { "bridge:OpenDeepLinkURL('https://pay.example/upi')", "PayUsingUpi", ["https://pay.example/upi"], null },
        { "bridge:GetDeviceId()", "GetAndroidId", [], null },
        { "bridge:GetIMEI(1)", "getIMEI", ["1"], null },
        { "bridge:GetMEID()", "getMEID", [], null },
        { "bridge:GetInstallSource()", "GetInstallSource", [], null },
        { "bridge:Login('LoginGuest')", "LoginGuest", [], "call LoginGuest" },
        { "bridge:WeChatLogin('st8')", "LoginWechat", ["", "st8", NativeBridge.ObjectName, "WechatLoginCallback"], null },
        { "bridge:Logout()", "Logout", [], "logout" },
        { "bridge:Customer()", "OnCustomer", [], "Customer" },
        { "bridge:BindPhone()", "bindPhone", [], "BindPhone" },
        { "bridge:Pay('PayWechat', 'order-7')", "PayWechat", ["order-7"], "order PayWechat,order-7" },
        { "bridge:Share('ShareWechat', 'https://share.example/x')", "ShareWechat", ["https://share.example/x"], "share ShareWechathttps://share.example/x" },
        { "bridge:InstallAPK('/tmp/a.apk')", "InstallAPK", ["/tmp/a.apk"], "install apk /tmp/a.apk" },
        { "bridge:UploadUserInfo('u1')", "UploadUserInfo", ["u1"], "upload user info u1" },
        { "bridge:NativeCallNoArgs('Vibrate')", "Vibrate", [], "native call Vibrate" },
        { "bridge:NativeCallArgs1('SendAppFlyEvent', '{\"eventType\":\"update\",\"value\":\"0\"}')", "SendAppFlyEvent", ["{\"eventType\":\"update\",\"value\":\"0\"}"], "native call SendAppFlyEvent" },
        { "bridge:CopyTextToClipboard('hello')", "CopyTextToClipboard", ["hello"], null },
        { "bridge:UpdatePhoto('/tmp/shot.png')", "scanFile", ["/tmp/shot.png"], null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_script_call_reaches_its_native_method_with_its_arguments_and_log_line(string lua, string method, string[] args, string? logLine)
    {
        _h.Calls.Clear();
        _h.Run(lua);
        var call = Assert.Single(_h.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        if (logLine is not null)
        {
            Assert.Contains(logLine, _h.Messages);
        }
    }

    [Fact]
    public void Installing_a_package_shows_the_downloaded_one_in_its_folder_and_nothing_else()
    {
        string home = _h.Host.Shell.Runtime.Application.PersistentDataPath;
        string package = Path.Combine(home, "game.apk");
        File.WriteAllBytes(package, [1, 2, 3]);
        string outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N") + ".apk");
        File.WriteAllBytes(outside, [1]);
        try
        {
            _h.Run($"bridge:InstallAPK('{package}')");
            _h.Run($"bridge:InstallAPK('{outside}')");
            _h.Run($"bridge:InstallAPK('{Path.Combine(home, "missing.apk")}')");
            _h.Run("bridge:InstallAPK('game.apk')");
            Assert.Equal([Path.GetDirectoryName(RealPaths.Resolve(package))!], _h.Opened);
            Assert.Equal(3, _h.Messages.Count(m => m.StartsWith("desktop SDK: no downloaded installer at", StringComparison.Ordinal)));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void The_desktop_sdk_does_what_a_desktop_can()
    {
        // permissions asked for when the bridge was made, and granted
        Assert.Equal("granted", _h.Desktop.Call("RequestPermissions", NativeCallKind.Plain));
        string id = _h.Host.Shell.Runtime.Application.DeviceUniqueIdentifier;
        _h.Run("id1 = bridge:GetDeviceId(); id2 = bridge:GetIMEI(0); id3 = bridge:GetMEID(); src = bridge:GetInstallSource()");
        Assert.Equal(id, _h.Host.Global("id1"));
        Assert.Equal(id, _h.Host.Global("id2"));
        Assert.Equal(id, _h.Host.Global("id3"));
        Assert.Equal("desktop", _h.Host.Global("src"));

        _h.Run("bridge:CopyTextToClipboard('邀请码 42')");
        Assert.Equal("邀请码 42", _h.Host.Shell.Runtime.Application.Clipboard.GetText());

        _h.Run("bridge:UpdatePhoto('/tmp/shot.png')");
        Assert.Contains(_h.Messages, m => m.StartsWith("desktop SDK: no media library to scan", StringComparison.Ordinal));

        var events = new List<(string, string)>();
        _h.Desktop.AnalyticsEvent += (m, j) => events.Add((m, j));
        _h.Run("bridge:NativeCallArgs1('SendFirebaseEvent', '{\"eventType\":\"update\",\"value\":\"0\"}')");
        Assert.Equal([("SendFirebaseEvent", "{\"eventType\":\"update\",\"value\":\"0\"}")], events);

        _h.Run("bridge:OpenDeepLinkURL('https://pay.example/upi')");
        _h.Run("bridge:OpenDeepLinkURL('rm -rf /')");
        Assert.Equal(["https://pay.example/upi"], _h.Opened);

        _h.Run("ips = bridge:GetIpList('no-such-host.invalid')");
        _h.Run("assert(ips[#ips] == 'no-such-host.invalid')");
    }

    public static TheoryData<string, string, string> Answers => new()
    {
        // stand-in file, script call, the one answer BridgeSDK gets
        { "{}", "bridge:Pay('PayWechat', 'o1')", "PayCallback|{\"success\":true,\"platform\":\"weixin\"}" },
        { "{\"pay\":{\"answer\":\"failure\"}}", "bridge:Pay('PayWechat', 'o1')", "PayCallback|{\"success\":false,\"platform\":\"weixin\"}" },
        { "{\"PayAli\":{\"answer\":\"cancel\"}}", "bridge:Pay('PayAli', 'o1')", "PayCallback|{\"success\":false,\"platform\":\"weixin\"}" },
        { "{}", "bridge:Share('ShareWechat', 'https://share.example/x')", "ShareCallback|{\"success\":true,\"platform\":\"weixin\"}" },
        { "{\"share\":{\"answer\":\"failure\"}}", "bridge:Share('ShareWechat', 'text')", "ShareCallback|{\"success\":false,\"platform\":\"weixin\"}" },
        { "{\"login\":{\"answer\":\"failure\"}}", "bridge:Login('LoginGuest')", "LoginCallback|{\"result\":-1,\"msg\":\"login failed\"}" },
        { "{\"LoginGuest\":{\"answer\":\"cancel\"},\"login\":{\"answer\":\"failure\"}}", "bridge:Login('LoginGuest')", "LoginCallback|{\"result\":-2,\"msg\":\"cancelled\"}" },
        { "{\"login\":{\"payload\":{\"uid\":7}}}", "bridge:Login('LoginPhone')", "LoginCallback|{\"uid\":7}" },
        { "{}", "bridge:BindPhone()", "OnSendMsgCallBack|{\"type\":\"bindPhone\",\"result\":0}" },
        { "{\"customer\":{\"answer\":\"cancel\"}}", "bridge:Customer()", "OnSendMsgCallBack|{\"type\":\"customer\",\"result\":-2}" },
        { "{\"bindPhone\":{\"answer\":\"failure\",\"payload\":\"no sms\"}}", "bridge:BindPhone()", "OnSendMsgCallBack|no sms" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_stand_in_file_decides_each_answer_and_BridgeSDK_receives_it(string standIn, string lua, string answer)
    {
        _h.StandIn(standIn);
        _h.Run(lua);
        Assert.Empty(_h.Answers()); // answers arrive as messages, in a later frame
        _h.Step();
        Assert.Equal([answer], _h.Answers());
    }

    [Fact]
    public void A_guest_login_answers_with_the_installation_id_and_a_delay_holds_the_answer_back()
    {
        _h.StandIn("{\"LoginGuest\":{\"answer\":\"success\",\"delay\":0.5}}");
        _h.Run("bridge:Login('LoginGuest')");
        _h.Step(20);
        Assert.Empty(_h.Answers());
        _h.Step(20);
        var answer = Assert.Single(_h.Answers());
        Assert.StartsWith("LoginCallback|{\"result\":0,\"platform\":\"guest\",\"openid\":\"" + _h.Host.Shell.Runtime.Application.DeviceUniqueIdentifier + "\"", answer);
        Assert.Contains("OnLoginCallback,result:", _h.Messages);
        Assert.DoesNotContain(_h.Messages, m => m.Contains("access_token", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cancel", DesktopSdk.CancelledText)]
    [InlineData("failure", DesktopSdk.RefusedText)]
    public void A_refused_WeChat_authorisation_only_logs(string outcome, string text)
    {
        _h.StandIn("{\"wechat\":{\"answer\":\"" + outcome + "\"}}");
        _h.Run("bridge:WeChatLogin('s')");
        _h.Step(2);
        Assert.Contains("微信登录," + text, _h.Messages);
        Assert.Empty(_h.Answers());
    }

    [Fact]
    public void Native_messages_for_payment_sharing_MIIT_and_exit_reach_BridgeSDK_or_quit()
    {
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnPayCallBack", "0");
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnPayCallBack", "1");
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnShareCallBack", "0");
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "GAME_MIIT_CALL_BACK", "oaid-1");
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnSendMsgCallBack", "hi");
        _h.Step();
        Assert.Equal(
            [
                "PayCallback|{\"success\":true,\"platform\":\"weixin\"}",
                "PayCallback|{\"success\":false,\"platform\":\"weixin\"}",
                "ShareCallback|{\"success\":true,\"platform\":\"weixin\"}",
                "MIIT_Callback|oaid-1",
                "OnSendMsgCallBack|hi",
            ],
            _h.Answers());
        Assert.Contains("OnPayCallBack,result=1", _h.Messages);
        Assert.Contains("OnSendMsgCallBack,result=hi", _h.Messages);

        Assert.False(_h.Host.Shell.Runtime.Application.IsQuitting);
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnExitCallBack", "");
        _h.Step();
        Assert.True(_h.Host.Shell.Runtime.Application.IsQuitting);
    }

    [Fact]
    public void Unknown_call_backs_other_objects_and_an_unreadable_stand_in_file_are_logged_and_the_client_goes_on()
    {
        _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnTeleportCallBack", "{");
        _h.Bridge.SendMessage("SomeoneElse", "OnPayCallBack", "0");
        _h.StandIn("{ this is not json");
        _h.Run("bridge:Pay('PayWechat', 'o1')");
        _h.Step();
        Assert.Contains("NativeBridge: unknown call-back \"OnTeleportCallBack\"; the message is dropped", _h.Messages);
        Assert.Contains(_h.Messages, m => m.StartsWith("NativeBridge: a native message for the object \"SomeoneElse\"", StringComparison.Ordinal));
        Assert.Contains(_h.Messages, m => m.StartsWith("desktop SDK: " + SdkStandIn.FileName + " does not read", StringComparison.Ordinal));
        // the broken file answers success; only the bridge's own message is delivered
        Assert.Equal(["PayCallback|{\"success\":true,\"platform\":\"weixin\"}"], _h.Answers());

        _h.StandIn("{\"pay\":{\"answer\":\"maybe\"}}");
        _h.Run("bridge:Pay('PayWechat', 'o2')");
        _h.Step();
        Assert.Contains(_h.Messages, m => m.Contains("unknown answer \"maybe\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_sent_from_another_thread_reaches_BridgeSDK_on_the_main_thread()
    {
        var worker = new Thread(() => _h.Bridge.SendMessage(NativeBridge.ObjectName, "OnSendMsgCallBack", "from a worker"));
        worker.Start();
        worker.Join();
        Assert.Empty(_h.Answers());
        _h.Step();
        Assert.Equal(["OnSendMsgCallBack|from a worker"], _h.Answers());
    }

    [Fact]
    public void One_bridge_per_run()
    {
        Assert.Same(_h.Bridge, NativeBridge.Create());
        _h.Run("assert(Kelvane.NativeBridge.Instance == bridge)");
    }
}
