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
                case "--lua-test":
                    cl.LuaTest = Value();
                    break;
                default:
                    throw new ArgumentException($"unknown option {a}");
            }
        }
        return cl;
    }

    public const string Usage = "usage: FishClient [--headless] [--frames N] [--home DIR] [--streaming-assets DIR] [--screenshot FILE] [--lua-test PATH]";
}
