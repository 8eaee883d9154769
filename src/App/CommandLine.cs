namespace App;

/// <summary>The client's command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; -1 runs until quit.</summary>
    public long Frames { get; private set; } = -1;

    public string? Home { get; private set; }

    public string? StreamingAssets { get; private set; }

    public string? Screenshot { get; private set; }

    public string? LuaTest { get; private set; }

    /// <summary>Seconds one Lua test may run (<c>--lua-test-limit</c>); none keeps the runner's own limit.</summary>
    public double? LuaTestLimit { get; private set; }

    /// <summary>Do not start the in-process development servers.</summary>
    public bool NoDevServers { get; private set; }

    /// <summary>Ends the run at the end of the frame in which the scripts' <c>Main</c> returned (start-up measurements).</summary>
    public bool ExitAfterMain { get; private set; }

    /// <summary>Wait for another client on the same home to end instead of refusing to start.</summary>
    public bool WaitForHome { get; private set; }

    /// <summary>
    /// The in-process development game server pays hit claims without checking them against the table's geometry:
    /// for runs on a clock that is not the wall's (tests), where the fish are not where the server's clock puts them.
    /// </summary>
    public bool NoHitCheck { get; private set; }

    /// <summary>Fault switches for the in-process development update server ("/hotres/res_bundle_data.dat:throttle=20000").</summary>
    public List<string> UpdateFaults { get; } = new();

    /// <summary>A folder of loose Lua scripts to run from (instead of the script bundles), reloaded when a file is saved.</summary>
    public string? Scripts { get; private set; }

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{a} needs a value");
                }
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--frames":
                    cl.Frames = long.TryParse(Value(), out var n) && n >= 0 ? n : throw new ArgumentException("--frames needs a whole number of frames");
                    break;
                case "--home":
                    cl.Home = Value();
                    break;
                case "--streaming-assets":
                    cl.StreamingAssets = Value();
                    break;
                case "--screenshot":
                    cl.Screenshot = Value();
                    break;
                case "--size":
                    (cl.Width, cl.Height) = ParseSize(Value());
                    break;
                case "--lua-test":
                    cl.LuaTest = Value();
                    break;
                case "--lua-test-limit":
                    cl.LuaTestLimit = double.TryParse(Value(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double limit) && limit > 0 && limit <= 86400
                        ? limit
                        : throw new ArgumentException("--lua-test-limit needs a number of seconds (more than 0, at most 86400)");
                    break;
                case "--no-dev-servers":
                    cl.NoDevServers = true;
                    break;
                case "--exit-after-main":
                    cl.ExitAfterMain = true;
                    break;
                case "--wait-for-home":
                    cl.WaitForHome = true;
                    break;
                case "--update-fault":
                    cl.UpdateFaults.Add(Value());
                    break;
                case "--no-hit-check":
                    cl.NoHitCheck = true;
                    break;
                case "--scripts":
                    cl.Scripts = Value();
                    break;
                case "--help" or "-h":
                    cl.Help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option {a}");
            }
        }
        return cl;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is > 0 and <= 16384 && h is > 0 and <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException("--size needs WIDTHxHEIGHT, for example 1280x720");
    }

    public const string Usage = "usage: FishClient [options]   (FishClient --help lists them)";

    /// <summary>Every option, one line each (--help).</summary>
    public const string HelpText = """
        usage: FishClient [options]
          --headless              run without a window (null presentation, no audio device)
          --frames N              run N frames, then exit (non-zero when the scripts did not start)
          --screenshot FILE       save the last frame as a PNG (needs the window)
          --size WxH              window size in pixels (default 1280x720)
          --home DIR              application home: logs (Log/output_log.txt), preferences, downloads
          --wait-for-home         wait for another client on the same home to end instead of refusing
          --streaming-assets DIR  the read-only content folder (default: beside the executable)
          --scripts DIR           run the Lua scripts from a folder of loose files, reloaded when saved
          --lua-test PATH         run the *_test.lua files under PATH in the game's VM (exit 0, 1 or 2)
          --lua-test-limit SECONDS  how long one Lua test may run before it is stopped (default 60)
          --exit-after-main       end once the scripts' Main has returned (start-up measurements)
          --no-dev-servers        start no in-process development update and game servers
          --update-fault PATH:RULE  a fault switch of the development update server (repeatable)
          --no-hit-check          the development game server pays hit claims unchecked (for a test clock)
          --help, -h              this list
        """;
}
