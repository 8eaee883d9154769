using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GameServer;

/// <summary>
/// Where things are on the demo table, as the demo client draws them, so the server can tell a hit claim that
/// could be true from one that could not: the authored paths (the demo's own path files, built into the server)
/// and which of them a spawned fish swims, the cannon every player sees at the bottom centre, and the bullets'
/// speed. A fish is where its path puts it at (time − spawn time) / path time of the way along; a bullet flies
/// straight from the muzzle at its fire angle. A claim is plausible when, at some moment between the shot and
/// the claim, the bullet came within <see cref="RadiusOf"/> the fish's kind of where the fish was, give or take
/// <see cref="ClockSlack"/> of the two clocks.
/// </summary>
public sealed class TableGeometry
{
    /// <summary>Half the table's width and height in world units (the bullets leave beyond one unit more).</summary>
    public const float HalfWidth = 9.6f, HalfHeight = 5.4f;

    /// <summary>The world units a bullet flies a second.</summary>
    public const float BulletSpeed = 10f;

    /// <summary>The bullet's start: the cannon's pivot and the muzzle's distance from it.</summary>
    public static readonly Vector2 Cannon = new(0f, -5.1f);

    public const float MuzzleOffset = 1.68f;

    /// <summary>
    /// Distance of a bullet's centre to the fish's path point that can still be a touch: half the diagonal of the
    /// fish's hit box, the bullet's radius and the curve's distance from the path's straight pieces; the boss kinds
    /// (6 to 8) are the large fish.
    /// </summary>
    public const float HitRadius = 1.1f, BossHitRadius = 1.7f;

    public static float RadiusOf(int kind) => kind >= 6 ? BossHitRadius : HitRadius;

    /// <summary>Seconds the client's picture of a fish may lag or lead the server's.</summary>
    public const double ClockSlack = 0.6;

    private const int ShoalPaths = 14;
    private static readonly int[] BossPaths = [100, 101];

    private readonly Dictionary<int, Route> _routes;

    private TableGeometry(Dictionary<int, Route> routes) => _routes = routes;

    /// <summary>The demo's table (its path files are built into the server).</summary>
    public static TableGeometry Demo { get; } = LoadDemo();

    /// <summary>The authored path a fish swims: the demo client puts kinds 6 to 8 on the boss paths, the others on the shoal's.</summary>
    public static int AuthoredPath(int pathId, int kind) =>
        kind >= 6 ? BossPaths[pathId % BossPaths.Length] : ((pathId - 1) % ShoalPaths) + 1;

    /// <summary>The fish's position <paramref name="seconds"/> after its spawn, or none once it has left its path.</summary>
    public Vector2? FishAt(int pathId, int kind, double seconds)
    {
        if (!_routes.TryGetValue(AuthoredPath(pathId, kind), out var route) || seconds < 0 || seconds > route.Time)
        {
            return null;
        }
        return route.At(seconds / route.Time);
    }

    /// <summary>The bullet's direction: the angle in tenths of a degree, from straight up towards the right.</summary>
    public static Vector2 Direction(short angle)
    {
        double a = angle / 10.0 * Math.PI / 180.0;
        return new Vector2((float)Math.Sin(a), (float)Math.Cos(a));
    }

    /// <summary>The bullet's position <paramref name="seconds"/> after the shot, or none once it has left the table.</summary>
    public static Vector2? BulletAt(short angle, double seconds)
    {
        var d = Direction(angle);
        var p = Cannon + d * (MuzzleOffset + BulletSpeed * (float)seconds);
        return Math.Abs(p.X) > HalfWidth + 1 || Math.Abs(p.Y) > HalfHeight + 1 ? null : p;
    }

    /// <summary>
    /// Whether a bullet fired at <paramref name="angle"/> at <paramref name="firedAt"/> could have touched the fish
    /// (spawned at <paramref name="spawnedAt"/> on <paramref name="pathId"/>, of <paramref name="kind"/>) before the
    /// claim at <paramref name="claimedAt"/> (all server milliseconds).
    /// </summary>
    public bool CouldTouch(short angle, long firedAt, long claimedAt, int pathId, int kind, long spawnedAt)
    {
        double flight = Math.Max(0, (claimedAt - firedAt) / 1000.0) + ClockSlack;
        const double step = 0.02;
        for (double t = 0; t <= flight; t += step)
        {
            if (BulletAt(angle, t) is not { } b)
            {
                return false;
            }
            double fishSeconds = (firedAt - spawnedAt) / 1000.0 + t;
            for (double skew = -ClockSlack; skew <= ClockSlack + 1e-9; skew += 0.05)
            {
                if (FishAt(pathId, kind, fishSeconds + skew) is { } f && Vector2.Distance(b, f) <= RadiusOf(kind))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Which of the claimed fish one bullet could have touched together: a bullet touches at one moment (it is gone
    /// after its first hit), so the claim is judged at the moment of the flight at which the most of them were
    /// within reach; the indexes of those fish (none when the bullet reached none).
    /// </summary>
    public List<int> TouchedTogether(short angle, long firedAt, long claimedAt, IReadOnlyList<(int PathId, int Kind, long SpawnedAt)> fish)
    {
        var best = new List<int>();
        var now = new List<int>();
        double flight = Math.Max(0, (claimedAt - firedAt) / 1000.0) + ClockSlack;
        const double step = 0.02;
        for (double t = 0; t <= flight; t += step)
        {
            if (BulletAt(angle, t) is not { } b)
            {
                break;
            }
            now.Clear();
            for (int i = 0; i < fish.Count; i++)
            {
                double fishSeconds = (firedAt - fish[i].SpawnedAt) / 1000.0 + t;
                for (double skew = -ClockSlack; skew <= ClockSlack + 1e-9; skew += 0.05)
                {
                    if (FishAt(fish[i].PathId, fish[i].Kind, fishSeconds + skew) is { } f && Vector2.Distance(b, f) <= RadiusOf(fish[i].Kind))
                    {
                        now.Add(i);
                        break;
                    }
                }
            }
            if (now.Count > best.Count)
            {
                best = new List<int>(now);
                if (best.Count == fish.Count)
                {
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>An angle (tenths of a degree) a bullet fired now must take to meet the fish about <paramref name="ahead"/> seconds from now.</summary>
    public short AimAt(int pathId, int kind, double fishSeconds, double ahead = 0.3)
    {
        var f = FishAt(pathId, kind, fishSeconds + ahead) ?? FishAt(pathId, kind, fishSeconds) ?? Vector2.Zero;
        var v = f - Cannon;
        return (short)Math.Round(Math.Atan2(v.X, v.Y) * 180.0 / Math.PI * 10.0);
    }

    private static TableGeometry LoadDemo()
    {
        var routes = new Dictionary<int, Route>();
        var assembly = typeof(TableGeometry).Assembly;
        foreach (string name in assembly.GetManifestResourceNames().Where(n => n.EndsWith(".path.json", StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var doc = JsonDocument.Parse(stream);
            foreach (var p in doc.RootElement.GetProperty("paths").EnumerateArray())
            {
                var points = p.GetProperty("points").EnumerateArray()
                    .Select(q => new Vector2(q[0].GetSingle(), q[1].GetSingle()))
                    .ToArray();
                routes[p.GetProperty("id").GetInt32()] = new Route(points, p.GetProperty("time").GetDouble());
            }
        }
        if (routes.Count == 0)
        {
            throw new InvalidOperationException("the demo's path files are not built into the game server");
        }
        return new TableGeometry(routes);
    }

    /// <summary>An authored path as the polyline through its points, walked at an even pace by length.</summary>
    private sealed class Route
    {
        private readonly Vector2[] _points;
        private readonly float[] _at;

        public Route(Vector2[] points, double time)
        {
            _points = points;
            Time = time;
            _at = new float[points.Length];
            for (int i = 1; i < points.Length; i++)
            {
                _at[i] = _at[i - 1] + Vector2.Distance(points[i - 1], points[i]);
            }
        }

        public double Time { get; }

        public Vector2 At(double fraction)
        {
            if (_points.Length == 1)
            {
                return _points[0];
            }
            float length = _at[^1] * (float)Math.Clamp(fraction, 0, 1);
            int i = 1;
            while (i < _points.Length - 1 && _at[i] < length)
            {
                i++;
            }
            float span = _at[i] - _at[i - 1];
            float u = span > 0 ? (length - _at[i - 1]) / span : 0;
            return Vector2.Lerp(_points[i - 1], _points[i], u);
        }
    }
}
