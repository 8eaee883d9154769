/*
 * Drives a video player from two lookups joined by state name: movies gives the clip, clips gives
 * loop, speed, length and collision. OnCreated subscribes to the player and starts it; OnPrepared
 * then lets OnFrame pass the player's texture to the raw image or, without one, to a sprite. Play
 * changes current, and OnFrame uses it with the frame count to return to "Idle". Hit boxes that
 * Play switched off come back at the player's loop point.
 */
using Engine.UI;
using Engine.Video;

namespace Kelvane;

/// <summary>
/// Video driver of a fish: plays named clips on the video player of the same object and shows its frames in the
/// raw image; a state other than "Idle" falls back to "Idle" once its last frame has been reached.
/// </summary>
public class FishMovies : FishBehaviour
{
    public List<MovieClip> movies = new();
    public VideoPlayer? player;
    public RawImage? rawImage;
    public FishController? controller;
    public string current = "Idle";
    public bool prepareCompleted;

    /// <summary>Shows the frames when the fish has no raw image (a fish drawn in the world rather than in a canvas).</summary>
    public Engine.Rendering.SpriteRenderer? spriteTarget;

    [Engine.Scene.NotCloned]
    private bool _restoreColliders;

    /// <summary>
    /// Keyed by the player's texture, so a sprite is created once for a texture and reused each
    /// time that texture is shown.
    /// </summary>
    [Engine.Scene.NotCloned]
    private readonly Dictionary<Engine.Rendering.Texture2D, Engine.Rendering.Sprite> _frameSprites = new();

    protected override void OnCreated()
    {
        player ??= GetComponent<VideoPlayer>();
        rawImage ??= GetComponent<RawImage>();
        spriteTarget ??= rawImage is null ? GetComponent<Engine.Rendering.SpriteRenderer>() : null;
        current = "Idle";
        if (rawImage is not null)
        {
            rawImage.Enabled = false;
        }
        if (player is not null)
        {
            // Subscribed before Prepare, so that its completion cannot be missed.
            player.PrepareCompleted += OnPrepared;
            player.LoopPointReached += OnLoopPoint;
            // A clip already set on the player wins over the "Idle" movie.
            if (player.Clip is null && Find("Idle") is { clip: { } idle })
            {
                player.Clip = idle;
            }
            player.Prepare();
            player.Play();
        }
    }

    private void OnPrepared(VideoPlayer p)
    {
        prepareCompleted = true;
        if (rawImage is not null)
        {
            rawImage.Enabled = true;
        }
    }

    private void OnLoopPoint(VideoPlayer p)
    {
        if (_restoreColliders)
        {
            _restoreColliders = false;
            controller?.EnableCollider(true);
        }
    }

    protected override void OnFrame()
    {
        if (!prepareCompleted || player is null)
        {
            return;
        }
        if (rawImage is not null && !ReferenceEquals(rawImage.Texture, player.Texture))
        {
            rawImage.Texture = player.Texture;
        }
        else if (rawImage is null && spriteTarget is not null && player.Texture is { } frame)
        {
            if (!_frameSprites.TryGetValue(frame, out var sprite))
            {
                _frameSprites[frame] = sprite = Engine.Rendering.Sprite.Create(frame);
            }
            spriteTarget.Sprite = sprite;
        }
        if (current != "Idle" && player.Frame >= player.FrameCount && controller is not null)
        {
            Play(controller, "Idle");
        }
    }

    private MovieClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (var m in movies)
        {
            if (m is not null && m.name == name)
            {
                return m;
            }
        }
        return null;
    }

    public override float Play(FishController controller, string name)
    {
        this.controller = controller;
        // Asking for the current state neither restarts it nor touches the hit boxes; -1 tells the
        // caller that nothing was started.
        if (name == current)
        {
            return -1f;
        }
        var movie = Find(name);
        if (movie is null || !clips.TryGetValue(name, out var entry))
        {
            return -1f;
        }
        // The boxes are only switched off here: a state with collision leaves them as they are,
        // and OnLoopPoint turns them on again.
        if (!entry.collision)
        {
            controller.EnableCollider(false);
            _restoreColliders = true;
        }
        current = name;
        if (player is not null)
        {
            player.Clip = movie.clip;
            player.IsLooping = entry.loop;
            player.PlaybackSpeed = entry.speed;
            player.Play();
        }
        return entry.length;
    }

    public override bool IsPlaying(string name) => !string.IsNullOrEmpty(name) && name == current;

    public override void Speed(float speed)
    {
        // This speed lasts until the next state starts, because Play sets that state's own speed.
        if (clips.ContainsKey(current) && player is not null)
        {
            player.PlaybackSpeed = speed;
        }
    }

    protected override void OnDestroyed()
    {
        if (player is not null)
        {
            player.PrepareCompleted -= OnPrepared;
            player.LoopPointReached -= OnLoopPoint;
        }
    }
}
