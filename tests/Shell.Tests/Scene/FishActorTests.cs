/*
 * Tests fish, bullets and their companion components in a scene that moves only when a test steps
 * it. Each test opens a SceneRun first, sets up its objects by hand or through FishBuilder, then
 * moves or plays something and calls Step so that contacts, animations and videos advance.
 * Contacts are gathered through a C# hook or a Lua function that appends names to a table, which
 * is joined into one string for the check.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Video;
using Kelvane;
using Shell.Tests.Security;

namespace Shell.Tests.Scene;

public class FishActorTests
{
    [Fact]
    public void ABulletWithoutStayReportsOnlyTheFirstFishItPassesThrough()
    {
        using var run = new SceneRun(0.1);
        FishBuilder.Sprite("fish-a", 2f);
        FishBuilder.Sprite("fish-b", 4f);
        var bullet = FishBuilder.Bullet(-2f);
        var hits = new List<string>();
        bullet.Hit = (_, name) => hits.Add(name);
        // Forty moves of 0.25 take the bullet from -2 to 8, in steps small enough to touch the
        // fish at 2 and at 4 on the way.
        for (int i = 0; i < 40; i++)
        {
            bullet.Transform.Position += new Vector3(0.25f, 0, 0);
            run.Step();
        }
        Assert.Equal(new[] { "fish-a", "fish-b" }, hits); // the C# hook hears every fish
        using var lua = new Scripting.LuaState();
        var bullet2 = FishBuilder.Bullet(-2f);
        lua.DoString("got = {} function onHit(name) got[#got + 1] = name end");
        // With false the listener serves for a single report: the bullet drops it after fish-a, so
        // luaFunc is null at the end and fish-b goes unheard.
        bullet2.AttachColliderListener(lua.GetFunction("onHit"), false);
        for (int i = 0; i < 40; i++)
        {
            bullet2.Transform.Position += new Vector3(0.25f, 0, 0);
            run.Step();
        }
        lua.DoString("result = table.concat(got, ',')");
        Assert.Equal("fish-a", lua.GetGlobal("result"));
        Assert.Null(bullet2.luaFunc);
    }

    [Fact]
    public void ABulletWithStayReportsEveryEntryOnce()
    {
        using var run = new SceneRun(0.1);
        using var lua = new Scripting.LuaState();
        FishBuilder.Sprite("fish-a", 2f);
        var bullet = FishBuilder.Bullet(-1f);
        lua.DoString("got = {} function onHit(name) got[#got + 1] = name end");
        bullet.AttachColliderListener(lua.GetFunction("onHit"), true);
        // Three steps on the fish count as one entry; the move to -1 leaves it, and 2.1 enters it
        // again. That makes two reports, not five.
        foreach (float x in new[] { 2f, 2f, 2f, -1f, 2.1f, 2.1f })
        {
            bullet.Transform.Position = new Vector3(x, 0, 0);
            run.Step();
        }
        lua.DoString("result = table.concat(got, ',')");
        Assert.Equal("fish-a,fish-a", lua.GetGlobal("result"));
    }

    [Fact]
    public void ContactsWithObjectsNotTaggedFishAreIgnored()
    {
        using var run = new SceneRun(0.1);
        var fish = FishBuilder.Sprite("fish", 0f);
        // A contact needs both a tagged hit box and a controller. This fish keeps its controller
        // but loses the tag, and the rock below is the reverse case.
        foreach (var box in fish.colliders)
        {
            box.SceneObject.Tag = "Untagged";
        }
        var rock = new SceneObject("rock") { Tag = "Fish" }; // tagged, but no controller above it
        rock.AddComponent<BoxCollider2D>();
        var bullet = FishBuilder.Bullet(0f);
        var hits = new List<string>();
        bullet.Hit = (_, name) => hits.Add(name);
        run.Step(3);
        Assert.Empty(hits);
    }

    [Fact]
    public void AStateWithoutCollisionSwitchesTheHitBoxesOffAndAnotherStateOnAgain()
    {
        using var run = new SceneRun(0.1);
        var fish = FishBuilder.Sprite("fish", 0f, hitBoxes: 2);
        Assert.Equal(2, fish.colliders.Length);
        // Play returns the length of the clip it starts, and the hit boxes are already off when it
        // returns, without a step.
        Assert.Equal(0.2f, fish.Play("Die"));
        Assert.All(fish.colliders, c => Assert.False(c.Enabled));
        Assert.False(fish.enableCollider);
        Assert.Equal(0.2f, fish.Play("Hit"));
        Assert.All(fish.colliders, c => Assert.True(c.Enabled));
        Assert.Equal(-1f, fish.Play("Swim")); // unknown: nothing changes
        Assert.True(fish.IsPlaying("Hit"));
    }

    [Fact]
    public void TheHitStateFlashesAndTheIdleMaterialComesBackAtTheClipsEnd()
    {
        using var run = new SceneRun(0.05);
        var fish = FishBuilder.Sprite("fish", 0f);
        var renderer = fish.GetComponent<SpriteRenderer>()!;
        var driver = (FishAnimator)fish.controller!;
        run.Step();
        fish.Play("Hit");
        // The material changes inside Play itself, before the next step.
        Assert.Same(FishBuilder.HitMat, renderer.SharedMaterial);
        Assert.Equal("hit", driver.Current());
        // Five steps of 0.05 make 0.25, just past the Hit clip's length of 0.2, so the fish is
        // back in Idle.
        run.Step(5);
        Assert.Same(FishBuilder.IdleMat, renderer.SharedMaterial);
        Assert.True(fish.IsPlaying("Idle"));
        Assert.False(fish.IsPlaying(""));
    }

    [Fact]
    public void FishWithoutPropertiesOrDriverSayWhatIsMissing()
    {
        using var run = new SceneRun();
        using var log = new LogCapture();
        // The missing data is reported as soon as the component is added, so the log capture has
        // to be open before this.
        var bare = new SceneObject("bare").AddComponent<FishController>();
        Assert.Contains(log.Messages, m => m.Contains("fish \"bare\" has no FishPropertyData"));
        // Without data Play gives 0, unlike the -1 for a state that is unknown.
        Assert.Equal(0f, bare.Play("Idle"));
        Assert.False(bare.IsPlaying("Idle"));
        var lone = new SceneObject("lone").AddComponent<FishAnimator>();
        // With no animator to ask, the driver falls back to the name "Idle" and logs why.
        Assert.Equal("Idle", lone.Current());
        Assert.Contains("FishAnimator current animator is null", log.Messages);
    }

    [Fact]
    public void AVideoFishPlaysItsStatesAndFallsBackToIdleAtTheLastFrame()
    {
        using var run = new SceneRun(0.1);
        var fish = FishBuilder.Video("movie", 0f);
        var movies = (FishMovies)fish.controller!;
        var player = fish.GetComponent<VideoPlayer>()!;
        var image = fish.GetComponent<Engine.UI.RawImage>()!;
        // The image stays hidden until the video is prepared, which has happened after one step.
        Assert.False(image.Enabled);
        run.Step();
        Assert.True(movies.prepareCompleted);
        Assert.True(image.Enabled);
        Assert.Equal(-1f, fish.Play("Idle")); // already current: nothing restarts
        // Attack lasts 0.3 and switches the hit box off. The five steps of 0.1 that follow outlast
        // it, and the return to Idle must switch the box on again.
        Assert.Equal(0.3f, fish.Play("Attack"));
        Assert.Equal(-1f, fish.Play("Attack"));
        Assert.False(fish.colliders[0].Enabled);
        run.Step(2);
        Assert.Same(player.Texture, image.Texture);
        run.Step(3);
        Assert.Equal("Idle", movies.current);
        Assert.True(fish.colliders[0].Enabled);
        Assert.Equal("idle", player.Clip!.Name);
    }

    [Fact]
    public void AnAttackAreaReportsOtherFishButNotItsOwnBody()
    {
        using var run = new SceneRun(0.1);
        using var lua = new Scripting.LuaState();
        var shark = FishBuilder.Sprite("shark", 0f);
        var jaws = new SceneObject("jaws");
        // As a child of the shark, the attack area overlaps the shark's body from the first step,
        // so its own fish has to be told apart from others.
        jaws.Transform.SetParent(shark.Transform, false);
        jaws.AddComponent<CircleCollider2D>().IsTrigger = true;
        var attack = jaws.AddComponent<FishAttackCollider>();
        lua.DoString("got = {} function onBite(name) got[#got + 1] = name end");
        attack.AddAttackListener(lua.GetFunction("onBite"));
        run.Step(2); // only the shark's own body overlaps
        FishBuilder.Sprite("minnow", 0.4f);
        run.Step(2);
        lua.DoString("result = table.concat(got, ',')");
        // The single name proves two things: the shark was not reported during the first steps,
        // and the minnow was reported once although it stayed for two.
        Assert.Equal("minnow", lua.GetGlobal("result"));
        attack.EnableAttack(false);
        Assert.False(attack.attacCollider!.Enabled);
    }
}

public class FishCompanionTests
{
    [Fact]
    public void TheShadowFollowsTheFishSpriteAndTheAnimatorFollowsItsDriver()
    {
        using var run = new SceneRun(0.1);
        var tex = new Engine.Rendering.Texture2D(8, 4);
        // Two different halves of one texture, so the reference checks below can tell the sprites
        // apart.
        var a = new Engine.Rendering.Sprite(tex, new Engine.Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        var b = new Engine.Rendering.Sprite(tex, new Engine.Rect(4, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        var fishImage = new SceneObject("fishImage").AddComponent<Engine.UI.Image>();
        fishImage.Sprite = a;
        var shadowObj = new SceneObject("shadow");
        var shadowImage = shadowObj.AddComponent<Engine.UI.Image>();
        var shade = shadowObj.AddComponent<FishShade>();
        shade.targetImage = fishImage;
        run.Step();
        Assert.Same(a, shadowImage.Sprite);
        // Changing the sprite after the first step shows that the shadow keeps following and does
        // not copy it just once.
        fishImage.Sprite = b;
        run.Step();
        Assert.Same(b, shadowImage.Sprite);

        var fish = FishBuilder.Sprite("fish", 0f);
        var driver = (FishAnimator)fish.controller!;
        // Switching the driver has to reach its animator at once, in both directions and without a
        // step.
        driver.Enabled = false;
        Assert.False(driver.animator!.Enabled);
        driver.Enabled = true;
        Assert.True(driver.animator.Enabled);
    }

    [Fact]
    public void TheOneShotAnimationHidesItselfAndTheFlowLightReadsTheSpritesRegion()
    {
        using var run = new SceneRun(0.1);
        using var log = new LogCapture();
        var star = new SceneObject("star");
        // The object stays inactive until all its parts are added, so that start-up code finds the
        // renderer and the animator in place.
        star.SetActive(false);
        var tex = new Engine.Rendering.Texture2D(4, 4);
        var frames = new[] { Engine.Rendering.Sprite.Create(tex), Engine.Rendering.Sprite.Create(tex) };
        star.AddComponent<Engine.Rendering.SpriteRenderer>();
        star.AddComponent<Engine.Animation.Animator>().Controller = new Engine.Animation.AnimatorController()
            .Add(new Engine.Animation.AnimatorState("Play", new Engine.Animation.SpriteClip("star", frames, 10f, loop: false)));
        star.AddComponent<staraward>();
        star.SetActive(true);
        run.Step(2);
        Assert.True(star.ActiveSelf);
        run.Step(2);
        Assert.False(star.ActiveSelf);

        var atlas = new Engine.Rendering.Texture2D(200, 100);
        var ui = new SceneObject("button");
        var image = ui.AddComponent<Engine.UI.Image>();
        // The region is 100 by 50 at (50, 25) in a 200 by 100 atlas, so the rates are 100 / 200
        // and 50 / 100 = 0.5, and the offsets 50 / 200 and 25 / 100 = 0.25.
        image.Sprite = new Engine.Rendering.Sprite(atlas, new Engine.Rect(50, 25, 100, 50), new System.Numerics.Vector2(0.5f, 0.5f));
        image.Material = new Engine.Rendering.Material("Fish/FlowLight");
        ui.SetActive(false);
        var flow = ui.AddComponent<SetFlowTexMaterial>();
        ui.SetActive(true);
        run.Step();
        Assert.Equal(0.5f, flow.widthRate);
        Assert.Equal(0.5f, flow.heightRate);
        Assert.Equal(0.25f, flow.xOffsetRate);
        Assert.Equal(0.25f, flow.yOffsetRate);
        // The whole log entry has to match, including the leading space and the mix of plain and
        // full-width commas.
        Assert.Contains(" widthRate0.5, heightRate0.5， xOffsetRate0.25， yOffsetRate0.25", log.Messages);
        // The computed rate must also arrive in the image's material, not only in the component's
        // fields.
        Assert.Equal(0.5f, image.Material!.GetFloat("_WidthRate"));
        Assert.Equal(10f, image.Material.GetFloat("_ClipSoftX"));
        Assert.Equal(new System.Numerics.Vector4(1, 1, 0, 0), image.Material.GetVector("_Tiling"));
    }
}
