using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Draws the model of one runtime: every camera by depth (its draw list, <see cref="RenderWorld.BuildDrawList"/>,
/// in exactly the order listed), then the screen-overlay canvases by sort order. All
/// geometry is projected to target pixels here and handed to raylib's batcher as textured quads and triangles.
/// </summary>
internal sealed class SceneDrawer
{
    private readonly TextureCache _textures;
    private readonly ShaderCache _shaders;
    private readonly List<RenderQuad> _quads = new();
    private readonly List<CanvasItem> _items = new();
    private int _height;
    private Material? _material;
    private BlendMode _blend;
    private bool _scissor;
    private Rect _scissorRect;
    private int _flushedAt;

    public SceneDrawer(TextureCache textures, ShaderCache shaders)
    {
        _textures = textures;
        _shaders = shaders;
    }

    public int QuadsDrawn { get; private set; }

    /// <summary>Draws a whole frame to the screen.</summary>
    public void DrawFrame(Runtime runtime, int width, int height)
    {
        QuadsDrawn = 0;
        _flushedAt = 0;
        var world = RenderWorld.For(runtime);
        // index loops: a foreach over the read-only lists would box an enumerator every frame
        var cameras = world.SortedCameras();
        if (!FirstCameraClearsAll(cameras, width, height))
        {
            RL.ClearBackground(new RlColor(0, 0, 0, 255));
        }
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var camera = cameras[ci];
            if (camera.TargetTexture is null && camera.IsActiveAndEnabled)
            {
                DrawCamera(runtime, camera, width, height);
            }
        }
        var overlays = world.OverlayOrder();
        for (int oi = 0; oi < overlays.Count; oi++)
        {
            var canvas = overlays[oi];
            DrawCanvas(canvas, null, height);
        }
        EndScissor();
        UseMaterial(null);
    }

    // a full-screen camera that clears to a colour first overwrites the whole frame: clearing before it is wasted
    // (a whole-frame clear is a large part of a frame on a software renderer)
    private static bool FirstCameraClearsAll(IReadOnlyList<Camera> cameras, int width, int height)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is not null || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var px = c.GetProjection().PixelRect;
            return c.ClearFlags == CameraClearFlags.SolidColor && px.X <= 0 && px.Y <= 0 && px.Width >= width && px.Height >= height;
        }
        return false;
    }

    /// <summary>Draws one camera into the current target of <paramref name="height"/> pixels.</summary>
    public void DrawCamera(Runtime runtime, Camera camera, int width, int height)
    {
        _height = height;
        var projection = camera.GetProjection();
        var px = projection.PixelRect;
        bool full = px.X <= 0 && px.Y <= 0 && px.Width >= width && px.Height >= height;
        if (!full)
        {
            BeginScissor(px);
        }
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            if (full)
            {
                RL.ClearBackground(ToRl(camera.BackgroundColor));
            }
            else
            {
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                FillRect(px, camera.BackgroundColor);
            }
        }
        var drawList = RenderWorld.For(runtime).BuildDrawList(camera);
        // sprites seen by an orthographic camera go straight from their local corners to the screen
        bool direct = projection.Orthographic;
        var toScreen = direct ? projection.WorldToScreenMatrix : default;
        for (int di = 0; di < drawList.Count; di++)
        {
            var e = drawList[di];
            if (e.Renderer is { } r)
            {
                bool clipped = BeginMaterialClip(r.SharedMaterial, projection);
                if (direct && r is SpriteRenderer sprite)
                {
                    DrawSprite(sprite, toScreen);
                }
                else
                {
                    _quads.Clear();
                    r.CollectQuads(_quads);
                    foreach (var q in _quads)
                    {
                        DrawQuad(q, projection);
                    }
                }
                if (QuadsDrawn - _flushedAt >= RaylibPresentation.FlushQuads && 2 * (drawList.Count - di) >= drawList.Count)
                {
                    // hand what is drawn so far to the renderer: a software renderer starts rasterising it while
                    // the rest is drawn. The second half goes at the end of the frame in one: rasterising it
                    // overlaps the next frame's update
                    _flushedAt = QuadsDrawn;
                    Rlgl.DrawRenderBatchActive();
                    GlCapabilities.Flush();
                }
                if (clipped)
                {
                    if (full)
                    {
                        EndScissor();
                    }
                    else
                    {
                        BeginScissor(px);
                    }
                }
            }
            else if (e.Canvas is { } c)
            {
                DrawCanvas(c, projection, height);
                if (!full)
                {
                    BeginScissor(px);
                }
            }
        }
        if (!full)
        {
            EndScissor();
        }
    }

    /// <summary>
    /// The screen corners of a sprite (bottom-left, top-left, top-right, bottom-right, as <see cref="RenderQuad"/>)
    /// and its texture coordinates, through <paramref name="toScreen"/> (an orthographic camera's world-to-screen
    /// matrix): what <see cref="SpriteRenderer.CollectQuads"/> and the projection give, in one transform.
    /// </summary>
    internal static bool SpriteCorners(SpriteRenderer renderer, in Matrix4x4 toScreen, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector2 uvMin, out Vector2 uvMax)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || sprite.IsDestroyed)
        {
            a = b = c = d = default;
            uvMin = uvMax = default;
            return false;
        }
        var size = sprite.Size;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = renderer.Transform.LocalToWorld * toScreen;
        // the local x and y axes on screen: the corners are the first one plus the sides
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        a = new Vector3(m.M41, m.M42, m.M43) + x0 * ax + y0 * ay;
        b = a + size.Y * ay;
        c = b + size.X * ax;
        d = a + size.X * ax;
        var uv = sprite.UV;
        uvMin = new Vector2(renderer.FlipX ? uv.XMax : uv.XMin, renderer.FlipY ? uv.YMax : uv.YMin);
        uvMax = new Vector2(renderer.FlipX ? uv.XMin : uv.XMax, renderer.FlipY ? uv.YMin : uv.YMax);
        return true;
    }

    private void DrawSprite(SpriteRenderer renderer, in Matrix4x4 toScreen)
    {
        if (SpriteCorners(renderer, toScreen, out var a, out var b, out var c, out var d, out var uvMin, out var uvMax))
        {
            UseMaterial(renderer.SharedMaterial);
            DrawScreenQuad(renderer.Sprite!.Texture, a, b, c, d, uvMin, uvMax, renderer.Color);
        }
    }

    private void DrawQuad(in RenderQuad q, in CameraProjection projection)
    {
        UseMaterial(q.Material);
        DrawScreenQuad(q.Texture, projection.WorldToScreen(q.P0), projection.WorldToScreen(q.P1), projection.WorldToScreen(q.P2), projection.WorldToScreen(q.P3), q.UvMin, q.UvMax, q.Color);
    }

    // a quad given by its screen corners (bottom-left, top-left, top-right, bottom-right; y up, z the distance)
    private void DrawScreenQuad(Texture? texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (a.Z < 0 && b.Z < 0 && c.Z < 0 && d.Z < 0)
        {
            return; // behind the camera
        }
        float h = _height;
        uint id = _textures.Resolve(texture);
        var tl = new Vector2(b.X, h - b.Y);
        var top = new Vector2(c.X, h - c.Y) - tl;
        var side = new Vector2(a.X, h - a.Y) - tl;
        float topLen = top.Length(), sideLen = side.Length();
        float uMin = uvMin.X, uMax = uvMax.X;
        if (top.X * side.Y - top.Y * side.X < 0)
        {
            // mirrored (a sprite turned about its vertical axis): the same rectangle seen from its top-right
            // corner, with the texture flipped, keeps the one-call path
            tl = new Vector2(c.X, h - c.Y);
            top = new Vector2(b.X, h - b.Y) - tl;
            side = new Vector2(d.X, h - d.Y) - tl;
            (uMin, uMax) = (uMax, uMin);
        }
        if (texture is { } tex && topLen > 0 && sideLen > 0 && MathF.Abs(Vector2.Dot(top, side)) < 1e-3f * topLen * sideLen
            && top.X * side.Y - top.Y * side.X > 0)
        {
            // a rectangle on screen (the usual sprite): one call, rotated about its top-left corner
            var rt = new Raylib_cs.Texture2D { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var src = new Raylib_cs.Rectangle(uMin * tex.Width, uvMin.Y * tex.Height, (uMax - uMin) * tex.Width, -(uvMax.Y - uvMin.Y) * tex.Height);
            float angle = MathF.Atan2(top.Y, top.X) * (180f / MathF.PI);
            var c32 = color.ToColor32();
            RL.DrawTexturePro(rt, src, new Raylib_cs.Rectangle(tl.X, tl.Y, topLen, sideLen), Vector2.Zero, angle, new RlColor(c32.R, c32.G, c32.B, c32.A));
            QuadsDrawn++;
            return;
        }
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        // a change of draw mode starts a new batch with the default texture: bind ours again
        Rlgl.SetTexture(id);
        var col = color.ToColor32();
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex2f(b.X, h - b.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex2f(a.X, h - a.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex2f(d.X, h - d.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex2f(c.X, h - c.Y);
        Rlgl.End();
        QuadsDrawn++;
    }

    /// <summary>Draws a canvas's graphics; without a projection canvas world units are target pixels.</summary>
    public void DrawCanvas(Canvas canvas, CameraProjection? projection, int height)
    {
        _height = height;
        canvas.CollectItems(_items);
        var canvasToWorld = canvas.Transform.LocalToWorld;
        foreach (var item in _items)
        {
            var g = item.Graphic;
            var tint = g.TintColor;
            float alpha = item.Alpha * tint.A;
            if (alpha <= 0f)
            {
                continue;
            }
            var mesh = g.GetMesh();
            if (mesh.Indices.Count == 0)
            {
                continue;
            }
            if (item.HasClip)
            {
                var clip = ScreenBounds(item.Clip, canvasToWorld, projection);
                if (clip.Width <= 0 || clip.Height <= 0)
                {
                    continue;
                }
                BeginScissor(clip);
            }
            else
            {
                EndScissor();
            }
            UseMaterial(g.Material);
            var m = g.Transform.LocalToWorld;
            uint tex = _textures.Resolve(g.MainTexture);
            var verts = mesh.Vertices;
            var idx = mesh.Indices;
            float h = height;
            const int Chunk = 3 * 1024;
            for (int start = 0; start < idx.Count; start += Chunk)
            {
                int end = Math.Min(idx.Count, start + Chunk);
                Rlgl.CheckRenderBatchLimit(end - start);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(tex); // the mode change reset the batch's texture
                for (int i = start; i < end; i++)
                {
                    var v = verts[idx[i]];
                    var w = Vector3.Transform(v.Position, m);
                    var s = projection is { } p ? p.WorldToScreen(w) : w;
                    var c = v.Color;
                    Rlgl.Color4ub(Byte(c.R * tint.R), Byte(c.G * tint.G), Byte(c.B * tint.B), Byte(c.A * alpha));
                    Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                    Rlgl.Vertex2f(s.X, h - s.Y);
                }
                Rlgl.End();
            }
        }
        EndScissor();
    }

    /// <summary>Draws this frame's immediate-mode commands over everything.</summary>
    public void DrawGui(Runtime runtime, int height)
    {
        _height = height;
        UseMaterial(null);
        var commands = Engine.Gui.ImmediateGui.For(runtime).Commands;
        for (int gi = 0; gi < commands.Count; gi++)
        {
            var cmd = commands[gi];
            if (cmd.Clip.Width <= 0 || cmd.Clip.Height <= 0)
            {
                continue;
            }
            BeginScissor(cmd.Clip);
            var verts = cmd.Mesh.Vertices;
            var idx = cmd.Mesh.Indices;
            Rlgl.CheckRenderBatchLimit(idx.Count);
            uint guiTex = _textures.Resolve(cmd.Texture);
            Rlgl.SetTexture(guiTex);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(guiTex); // the mode change reset the batch's texture
            foreach (int i in idx)
            {
                var v = verts[i];
                var c = v.Color.ToColor32();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
        }
        EndScissor();
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static Rect ScreenBounds(Rect local, Matrix4x4 canvasToWorld, CameraProjection? projection)
    {
        Span<Vector3> c = stackalloc Vector3[4]
        {
            new(local.XMin, local.YMin, 0), new(local.XMin, local.YMax, 0), new(local.XMax, local.YMax, 0), new(local.XMax, local.YMin, 0),
        };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var w = Vector3.Transform(p, canvasToWorld);
            var s = projection is { } pr ? pr.WorldToScreen(w) : w;
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private void BeginScissor(Rect r)
    {
        if (_scissor && r == _scissorRect)
        {
            return;
        }
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(_height - r.YMax);
        RL.BeginScissorMode(x, y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
        _scissorRect = r;
    }

    private void EndScissor()
    {
        if (_scissor)
        {
            RL.EndScissorMode();
            _scissor = false;
        }
    }

    /// <summary>A material with "_UseClipRect" = 1 clips to its world rectangle "_ClipRect" (x min, y min, x max, y max).</summary>
    private bool BeginMaterialClip(Material? material, in CameraProjection projection)
    {
        if (material is null || material.GetFloat("_UseClipRect") != 1f)
        {
            return false;
        }
        var r = material.GetVector("_ClipRect");
        var a = projection.WorldToScreen(new Vector3(r.X, r.Y, 0));
        var b = projection.WorldToScreen(new Vector3(r.Z, r.W, 0));
        var screen = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (_scissor)
        {
            // inside a camera's own viewport: keep to both
            float x0 = MathF.Max(screen.XMin, _scissorRect.XMin), y0 = MathF.Max(screen.YMin, _scissorRect.YMin);
            float x1 = MathF.Min(screen.XMax, _scissorRect.XMax), y1 = MathF.Min(screen.YMax, _scissorRect.YMax);
            screen = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        Rlgl.DrawRenderBatchActive();
        BeginScissor(screen);
        return true;
    }

    private void UseBlend(BlendMode blend)
    {
        if (blend == _blend)
        {
            return;
        }
        _blend = blend;
        if (blend == BlendMode.Additive)
        {
            RL.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        }
        else
        {
            RL.EndBlendMode();
        }
    }

    private void UseMaterial(Material? material)
    {
        if (ReferenceEquals(material, _material))
        {
            return;
        }
        _material = material;
        UseBlend(material?.Blend ?? BlendMode.Alpha);
        RlShader? program = material is null ? null : _shaders.ProgramFor(material);
        if (program is { } p)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(p);
            ShaderCache.Apply(p, material!, _textures);
        }
        else
        {
            RL.EndShaderMode();
        }
    }

    private void FillRect(Rect r, Color color)
    {
        float h = _height;
        var c = color.ToColor32();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(r.XMin, h - r.YMax);
        Rlgl.Vertex2f(r.XMin, h - r.YMin);
        Rlgl.Vertex2f(r.XMax, h - r.YMin);
        Rlgl.Vertex2f(r.XMax, h - r.YMax);
        Rlgl.End();
    }

    private static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }
}
