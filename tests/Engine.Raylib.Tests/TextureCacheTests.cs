using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Raylib.Tests;

/// <summary>GPU copies of textures go when their textures are destroyed, unreferenced or, on request, unused.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureCacheTests
{
    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(8, 8);
        t.Fill(c);
        t.Apply();
        return t;
    }

    private static SpriteRenderer SpriteAt(float x, Texture2D texture)
    {
        var obj = new SceneObject("Sprite" + x);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture, 8);
        return r;
    }

    // the texture is made here so that no local of the test keeps it alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SpriteRenderer SpriteWithOwnTexture(float x) => SpriteAt(x, Solid(Color.Green));

    [WindowFact]
    public void Destroyed_unreferenced_and_undrawn_textures_leave_the_GPU_and_come_back_when_drawn()
    {
        var home = Directory.CreateTempSubdirectory("raylib-textures-").FullName;
        var window = RaylibPresentation.TryOpen(new WindowOptions { Width = 320, Height = 180, Resizable = false, Audio = false, Title = "textures" }, out var error);
        Assert.True(window is not null, error);
        using var rt = new Runtime(new RuntimeOptions
        {
            Clock = new TestClock(1 / 60.0),
            Application = new Engine.Application.ApplicationOptions { HomeDirectory = home },
            Presentation = window,
        });
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        rt.Step();
        int baseline = window!.TexturesOnGpu;

        var kept = SpriteAt(-3, Solid(Color.Red));
        var destroyedTexture = Solid(Color.Blue);
        SpriteAt(-1, destroyedTexture);
        var dropped = SpriteWithOwnTexture(1);
        var idleTexture = Solid(Color.White);
        var idle = SpriteAt(3, idleTexture);
        rt.Step();
        Assert.Equal(baseline + 4, window.TexturesOnGpu);

        destroyedTexture.Destroy();          // a bundle unloaded with its objects
        dropped.Sprite = null;               // a bundle unloaded, its texture no longer used by anyone
        GC.Collect(); // weak references clear here; no finalizer is involved
        rt.Step();
        Assert.Equal(baseline + 2, window.TexturesOnGpu);

        idle.SceneObject.SetActive(false);   // alive, but no longer drawn
        rt.Step();
        Assert.Equal(baseline + 2, window.TexturesOnGpu);
        RenderWorld.For(rt).Device.ReleaseUnusedTextures();
        Assert.Equal(baseline + 1, window.TexturesOnGpu);

        idle.SceneObject.SetActive(true);    // drawn again: uploaded again
        rt.Step();
        Assert.Equal(baseline + 2, window.TexturesOnGpu);
        Assert.NotNull(kept.Sprite);
        GC.KeepAlive(idleTexture);
        Directory.Delete(home, true);
    }
}
