/*
 * Builds complete fish and bullets in code, so scene tests can use them without asset files.
 * Sprite and Video follow one order: the root is switched off, property data goes on first, then
 * the animation side (FishAnimator or FishMovies), the tagged hit boxes and last the
 * FishController, whose controller field is pointed at that animation component. Only then is the
 * root switched on. The state names tie the pieces together: each name in the property data
 * appears again as an animator state or a movie, so renaming one means renaming both.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.Video;
using Kelvane;

namespace Shell.Tests.Scene;

/// <summary>Builds fish the way their assets are laid out: a root with the controller and states, hit boxes on children tagged "Fish".</summary>
internal static class FishBuilder
{
    /// <summary>
    /// Shared by every sprite fish, so a test can compare a renderer's material with these by
    /// reference.
    /// </summary>
    public static readonly Material IdleMat = new("Sprites/Default") { Name = "idle" };
    public static readonly Material HitMat = new("Fish/HitFlash") { Name = "hit" };

    /// <summary>
    /// Cuts one strip of n cells, each 4 by 4, into n sprites with a centred pivot. With n = 4 the
    /// texture is 16 by 4 and the cells start at x = 0, 4, 8 and 12.
    /// </summary>
    private static Sprite[] Frames(int n)
    {
        var tex = new Texture2D(4 * n, 4);
        return Enumerable.Range(0, n).Select(i => new Sprite(tex, new Rect(4 * i, 0, 4, 4), new Vector2(0.5f, 0.5f))).ToArray();
    }

    /// <summary>A sprite fish with "Idle" (loops), "Hit" (0.2 s, back to Idle) and "Die" (no hits) at (x, 0).</summary>
    public static FishController Sprite(string name, float x, int hitBoxes = 1)
    {
        var root = new SceneObject(name);
        // Kept inactive until the controller is wired, so the fish does not become active half
        // built.
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, 0, 0);
        var props = root.AddComponent<FishPropertyData>();
        props.properties.Add(new PropertyData { name = "Idle", loop = true, length = 0.4f, mat = IdleMat });
        // The lengths match the clips below: "Hit" has 2 frames at 10 fps, which is 0.2 s, and
        // "Idle" has 4 frames, which is 0.4 s.
        props.properties.Add(new PropertyData { name = "Hit", length = 0.2f, speed = 1f, mat = HitMat });
        props.properties.Add(new PropertyData { name = "Die", collision = false, length = 0.2f, speed = 2f });
        var idle = Frames(4);
        var hit = Frames(2);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SharedMaterial = IdleMat;
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .Add(new AnimatorState("Idle", new SpriteClip("idle", idle, 10f)))
            .Add(new AnimatorState("Hit", new SpriteClip("hit", hit, 10f, loop: false), next: "Idle"))
            .Add(new AnimatorState("Die", new SpriteClip("die", hit, 10f, loop: false)));
        var driver = root.AddComponent<FishAnimator>();
        for (int i = 0; i < hitBoxes; i++)
        {
            var box = new SceneObject("body" + i) { Tag = "Fish" };
            box.Transform.SetParent(root.Transform, false);
            // Boxes are spaced half a unit apart along x from the root, so three of them sit at 0,
            // 0.5 and 1.
            box.Transform.LocalPosition = new Vector3(i * 0.5f, 0, 0);
            box.AddComponent<BoxCollider2D>();
        }
        var controller = root.AddComponent<FishController>();
        controller.controller = driver;
        root.SetActive(true);
        return controller;
    }

    /// <summary>A video fish: "Idle" (loops) and "Attack" (3 frames at 10 fps, no hits while it plays).</summary>
    public static FishController Video(string name, float x)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, 0, 0);
        var props = root.AddComponent<FishPropertyData>();
        props.properties.Add(new PropertyData { name = "Idle", loop = true, length = 0.2f });
        props.properties.Add(new PropertyData { name = "Attack", collision = false, length = 0.3f });
        root.AddComponent<UIRectangle>();
        root.AddComponent<RawImage>();
        root.AddComponent<VideoPlayer>();
        var movies = root.AddComponent<FishMovies>();
        // Clip lengths agree with the property data: 2 frames at 10 fps last 0.2 s and 3 frames
        // last 0.3 s.
        movies.movies.Add(new MovieClip { name = "Idle", clip = Clip("idle", 2) });
        movies.movies.Add(new MovieClip { name = "Attack", clip = Clip("attack", 3) });
        var box = new SceneObject("body") { Tag = "Fish" };
        box.Transform.SetParent(root.Transform, false);
        box.AddComponent<BoxCollider2D>();
        var controller = root.AddComponent<FishController>();
        controller.controller = movies;
        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Gives every frame its own texture named by index, such as "attack0" to "attack2", so a test
    /// can tell which frame is showing.
    /// </summary>
    private static VideoClip Clip(string name, int frames) =>
        new(name, Enumerable.Range(0, frames).Select(i => new Texture2D(2, 2) { Name = name + i }).ToArray(), 10f);

    /// <summary>A bullet (circle trigger) at (x, y).</summary>
    public static BulletCollider Bullet(float x, float y = 0f)
    {
        var b = new SceneObject("bullet");
        b.Transform.Position = new Vector3(x, y, 0);
        b.AddComponent<CircleCollider2D>().IsTrigger = true;
        return b.AddComponent<BulletCollider>();
    }
}
