using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using EngineTexture2D = Engine.Rendering.Texture2D;
using EngineRenderTexture = Engine.Rendering.RenderTexture;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the model's textures: CPU textures are uploaded (rows bottom-up, so texture coordinate
/// v = 0 is the bottom row, as in the model) and uploaded again when their version changes; render
/// textures get a frame buffer of their own. The cache holds its textures weakly: the GPU copy of a
/// texture that was destroyed, or that nothing references any more (its bundle unloaded, the objects
/// that used it gone), is freed at the end of the next frame. <see cref="ReleaseUnused"/> also frees the
/// copies of textures not drawn in the last frame; they are uploaded again when drawn.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public WeakReference<Texture> Owner = null!;
        public uint Id;
        public int Width;
        public int Height;
        public int Version = -1;
        public FilterMode Filter = (FilterMode)(-1);
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool Freed;
        public long LastUsed;
        public TextureCache Cache = null!;
    }

    private readonly ConditionalWeakTable<Texture, Entry> _lookup = new();
    private readonly List<Entry> _entries = new();
    private readonly List<EngineRenderTexture> _released = new();
    private long _frame;

    /// <summary>GPU copies held now (textures and frame buffers).</summary>
    public int Count => _entries.Count;

    /// <summary>The GL texture id to sample (the default white texture for none).</summary>
    public uint Resolve(Texture? texture)
    {
        switch (texture)
        {
            case EngineTexture2D t2 when !t2.IsDestroyed:
                return Upload(t2);
            case EngineRenderTexture rt when !rt.IsDestroyed:
                return Target(rt).Texture.Id;
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private Entry EntryOf(Texture t, bool isTarget)
    {
        // the texture keeps its entry of this cache at hand: no table lookup for the quads of a frame
        if (t.BackendHandle is Entry held && held.Cache == this && !held.Freed)
        {
            held.LastUsed = _frame;
            return held;
        }
        bool seen = _lookup.TryGetValue(t, out var e);
        if (e is null || e.Freed)
        {
            if (seen)
            {
                _lookup.Remove(t);
            }
            else if (t is EngineRenderTexture rt)
            {
                rt.Released += OnReleased;
            }
            e = new Entry { Owner = new WeakReference<Texture>(t), IsTarget = isTarget, Cache = this };
            _lookup.Add(t, e);
            _entries.Add(e);
        }
        t.BackendHandle = e;
        e.LastUsed = _frame;
        return e;
    }

    private uint Upload(EngineTexture2D t)
    {
        var e = EntryOf(t, isTarget: false);
        if (e.Version != t.Version || e.Width != t.Width || e.Height != t.Height)
        {
            fixed (Color32* p = t.Pixels)
            {
                if (e.Id != 0 && e.Width == t.Width && e.Height == t.Height)
                {
                    Rlgl.UpdateTexture(e.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
                else
                {
                    if (e.Id != 0)
                    {
                        Rlgl.UnloadTexture(e.Id);
                    }
                    e.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Filter = (FilterMode)(-1);
                }
            }
            e.Width = t.Width;
            e.Height = t.Height;
            e.Version = t.Version;
        }
        if (e.Filter != t.FilterMode)
        {
            ApplyFilter(e, t.FilterMode, new Raylib_cs.Texture2D { Id = e.Id, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        return e.Id;
    }

    private static void ApplyFilter(Entry e, FilterMode mode, Raylib_cs.Texture2D tex)
    {
        if (e.Filter == mode)
        {
            return;
        }
        e.Filter = mode;
        RL.SetTextureFilter(tex, mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>The frame buffer of a render texture, made on first use.</summary>
    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        var e = EntryOf(rt, isTarget: true);
        if (e.Target.Id == 0)
        {
            e.Target = RL.LoadRenderTexture(rt.Width, rt.Height);
            e.Width = rt.Width;
            e.Height = rt.Height;
            rt.Create();
        }
        ApplyFilter(e, rt.FilterMode, e.Target.Texture);
        return e.Target;
    }

    private void OnReleased(EngineRenderTexture rt) => _released.Add(rt);

    /// <summary>
    /// At the end of a frame (after its batch was drawn): frees the GPU copies of released render textures
    /// and of textures that were destroyed or collected, and starts counting the next frame.
    /// </summary>
    public void Collect()
    {
        FreeGone();
        _frame++;
    }

    /// <summary>
    /// Frees the GPU copies of CPU textures not drawn in the last frame (they upload again when drawn), and
    /// those of textures that are gone. What the frame being shown uses is kept.
    /// </summary>
    public void ReleaseUnused()
    {
        long last = _frame - 1;
        _entries.RemoveAll(e => !e.IsTarget && e.LastUsed < last && Free(e));
        FreeGone();
    }

    private void FreeGone()
    {
        foreach (var rt in _released)
        {
            if (_lookup.TryGetValue(rt, out var e))
            {
                Free(e); // made again on its next use
            }
        }
        _released.Clear();
        _entries.RemoveAll(e => e.Freed || (!e.Owner.TryGetTarget(out var t) || t.IsDestroyed) && Free(e));
    }

    private static bool Free(Entry e)
    {
        if (e.Freed)
        {
            return true;
        }
        e.Freed = true;
        if (e.IsTarget && e.Target.Id != 0)
        {
            RL.UnloadRenderTexture(e.Target);
            e.Target = default;
        }
        else if (e.Id != 0)
        {
            Rlgl.UnloadTexture(e.Id);
            e.Id = 0;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            Free(e);
        }
        _entries.Clear();
    }
}
