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
/// textures get a frame buffer of their own.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public uint Id;
        public int Width;
        public int Height;
        public int Version = -1;
        public FilterMode Filter = (FilterMode)(-1);
        public RenderTexture2D Target;
        public bool IsTarget;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _gone = new();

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

    private uint Upload(EngineTexture2D t)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry();
            _entries[t] = e;
        }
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
        ApplyFilter(e, t.FilterMode, new Raylib_cs.Texture2D { Id = e.Id, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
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
        if (!_entries.TryGetValue(rt, out var e))
        {
            e = new Entry { IsTarget = true };
            _entries[rt] = e;
            rt.Released += OnReleased;
        }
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

    private void OnReleased(EngineRenderTexture rt) => _gone.Add(rt);

    /// <summary>Frees the GPU copies of destroyed or released textures.</summary>
    public void Collect()
    {
        foreach (var t in _gone)
        {
            Free(t);
        }
        _gone.Clear();
        foreach (var (t, _) in _entries)
        {
            if (t.IsDestroyed)
            {
                _gone.Add(t);
            }
        }
        foreach (var t in _gone)
        {
            Free(t);
        }
        _gone.Clear();
    }

    private void Free(Texture t)
    {
        if (!_entries.Remove(t, out var e))
        {
            return;
        }
        if (e.IsTarget && e.Target.Id != 0)
        {
            RL.UnloadRenderTexture(e.Target);
        }
        else if (e.Id != 0)
        {
            Rlgl.UnloadTexture(e.Id);
        }
    }

    public void Dispose()
    {
        foreach (var t in _entries.Keys.ToArray())
        {
            Free(t);
        }
    }
}
