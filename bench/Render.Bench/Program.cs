using Bench.Shared;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scene;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

// Render benchmarks, run under a display (xvfb-run -a on a server):
//   dotnet run -c Release --project bench/Render.Bench -- sprites [N]
// "sprites": N sprites (default 2000) drawn through the engine model (scene objects with sprite renderers,
// a camera, the frame loop and the raylib backend) against the same N sprites drawn with raw raylib calls in
// the same window and the same run. Reports the median frame times and their ratio.

string mode = args.Length > 0 ? args[0] : "sprites";
if (mode != "sprites")
{
    Console.Error.WriteLine("usage: Render.Bench sprites [N]");
    return 2;
}
int n = args.Length > 1 && int.TryParse(args[1], out var parsed) && parsed > 0 ? parsed : 2000;
const int Width = 1280, Height = 720, Size = 32, Frames = 300, Rounds = 5;

var window = RaylibPresentation.TryOpen(new WindowOptions { Title = "Render.Bench", Width = Width, Height = Height, Resizable = false, Audio = false }, out var error);
if (window is null)
{
    Console.Error.WriteLine($"Render.Bench: {error}");
    return 3;
}
Engine.Logging.Log.ConsoleLevel = Engine.Logging.LogLevel.Error;
var home = Directory.CreateTempSubdirectory("render-bench-").FullName;
using var runtime = new Runtime(new RuntimeOptions
{
    Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
    Presentation = window,
});

// one world unit per pixel, origin at the bottom-left of the window
var camObj = new SceneObject("Camera");
var camera = camObj.AddComponent<Camera>();
camera.OrthographicSize = Height / 2f;
camera.BackgroundColor = Color.Black;
camObj.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);

var pixels = new Texture2D(Size, Size) { Name = "bench sprite" };
for (int y = 0; y < Size; y++)
{
    for (int x = 0; x < Size; x++)
    {
        pixels.SetPixel32(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color32(255, 200, 40, 255) : new Color32(40, 120, 255, 255));
    }
}
pixels.Apply();
var sprite = Sprite.Create(pixels, 1f);
var rng = new Random(7);
var positions = new Vector2[n];
for (int i = 0; i < n; i++)
{
    positions[i] = new Vector2(rng.Next(Size / 2, Width - Size / 2), rng.Next(Size / 2, Height - Size / 2));
    var obj = new SceneObject("s" + i);
    obj.AddComponent<SpriteRenderer>().Sprite = sprite;
    obj.Transform.Position = new Vector3(positions[i], 0);
}

// the same picture for the raw loop
var image = RL.GenImageColor(Size, Size, new RlColor(0, 0, 0, 0));
for (int y = 0; y < Size; y++)
{
    for (int x = 0; x < Size; x++)
    {
        var p = pixels.GetPixel32(x, Size - 1 - y);
        RL.ImageDrawPixel(ref image, x, y, new RlColor(p.R, p.G, p.B, p.A));
    }
}
var rawTexture = RL.LoadTextureFromImage(image);
RL.UnloadImage(image);
// sampled as the engine samples it (bilinear by default)
RL.SetTextureFilter(rawTexture, pixels.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);

double EngineFrames()
{
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++)
    {
        runtime.Step();
    }
    window.FinishFrame();
    return sw.Elapsed.TotalMilliseconds / Frames;
}

unsafe double RawFrames()
{
    // raylib's own batch, as its examples draw (the window sets a batch of its own while it draws)
    window.FinishFrame();
    Raylib_cs.Rlgl.SetRenderBatchActive(null);
    var src = new RlRect(0, 0, Size, Size);
    var origin = new Vector2(Size / 2f, Size / 2f);
    var white = new RlColor(255, 255, 255, 255);
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++)
    {
        RL.PollInputEvents();
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            RL.DrawTexturePro(rawTexture, src, new RlRect(p.X, Height - p.Y, Size, Size), origin, 0f, white);
        }
        RL.EndDrawing();
    }
    return sw.Elapsed.TotalMilliseconds / Frames;
}

// warm up both paths (uploads, JIT, driver caches)
EngineFrames();
RawFrames();
var paired = PairedRounds.Run(0, Rounds, EngineFrames, RawFrames);
var engine = paired.Candidate;
var raw = paired.Baseline;
double me = Stats.Median(engine), mr = Stats.Median(raw);
Console.WriteLine($"sprites: N = {n}, {Width} x {Height}, {Frames} frames x {Rounds} rounds, quads drawn per engine frame {window.QuadsDrawn}");
Console.WriteLine($"  engine model : {me:F3} ms/frame (rounds: {string.Join(", ", engine.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  raw raylib   : {mr:F3} ms/frame (rounds: {string.Join(", ", raw.Select(x => x.ToString("F3", CultureInfo.InvariantCulture)))})");
Console.WriteLine($"  ratio engine / raw per round = {paired.Ratio.Format("0.000", "x")} (goal <= 1.25)");
Console.WriteLine($"  {MachineLoad.Line()}");
RL.UnloadTexture(rawTexture);
try
{
    Directory.Delete(home, true);
}
catch (IOException)
{
}
return 0;
