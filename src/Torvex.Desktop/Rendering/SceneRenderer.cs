using System.Numerics;
using Raylib_cs;
using Torvex.Engine;
using Torvex.Engine.Services;
using EngineMaterial = Torvex.Engine.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Torvex.Desktop.Rendering;

/// <summary>
/// Draws the 3D world: every enabled camera in ascending depth, into its viewport, with its clear
/// and culling mask; opaque surfaces first, then blended ones back to front, then particles.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    readonly MeshCache _meshes = new();
    readonly TextureCache _textures;
    readonly ILog _log;
    // The general program, and the lean ones for untextured lit surfaces and for unlit ones.
    readonly SurfaceProgram _general, _plainLit, _unlit;
    readonly bool _ready;
    RlMaterial _material;
    int _lightCount;
    readonly Texture2D _white, _dot;
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Light> _lights = new();
    readonly List<ParticleEmitter> _emitters = new();
    readonly List<(float Distance, GpuPart Part, EngineMaterial Material, Matrix4x4 Model, FaceCull Cull)> _blended = new();
    readonly List<(float Distance, int Order, GpuPart Part, EngineMaterial Material, Matrix4x4 Model, FaceCull Cull)> _opaque = new();
    readonly Vector3[] _lightDirs = new Vector3[Shaders.MaxLights];
    readonly Vector3[] _lightColors = new Vector3[Shaders.MaxLights];
    bool _warnedDepthClear;

    public SceneRenderer(TextureCache textures, ILog log)
    {
        _textures = textures;
        _log = log;
        _general = new SurfaceProgram(Shaders.Vertex, Shaders.Fragment);
        _plainLit = new SurfaceProgram(Shaders.PlainVertex, Shaders.PlainLitFragment);
        _unlit = new SurfaceProgram(Shaders.Vertex, Shaders.UnlitFragment);
        _ready = _general.Valid && _plainLit.Valid && _unlit.Valid;
        if (!_ready) _log.Warn("The lighting shader did not compile (OpenGL 3.3 is needed); surfaces are drawn flat");

        // Without our shaders Raylib's default one draws colour and texture, unlit.
        _material = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dot = MakeDot(48);
    }

    public int UploadedMeshes => _meshes.Count;

    /// <summary>Set to time the passes of each camera.</summary>
    public PassProfile? Profile { get; set; }

    /// <summary>True when some camera clears the whole window to its colour, so nothing else need clear it first.</summary>
    public bool CoversWindow(Runtime rt)
    {
        foreach (var c in rt.AllComponents)
            if (c is Camera cam && cam.IsActiveAndEnabled && FillsWindow(cam))
                return true;
        return false;
    }

    static bool FillsWindow(Camera cam) => cam.ClearFlags == CameraClear.SolidColor
        && cam.ViewportRect is { X: <= 0, Y: <= 0 } r && r.XMax >= 1 && r.YMax >= 1;

    /// <summary>
    /// Keep the picture of a world that stands still and lay it down again instead of drawing it.
    /// Off with multisampling: the kept picture would lose its smoothed edges.
    /// </summary>
    public bool KeepStillPicture { get; set; }

    /// <summary>Drawn frames that laid down the kept picture instead of drawing the world.</summary>
    public long ReusedFrames { get; private set; }

    public void Draw(Runtime rt, int width, int height)
    {
        Collect(rt);
        if (_cameras.Count == 0) { _snapshot.Invalidate(); return; }
        Record(rt, width, height);
        bool still = KeepStillPicture && _snapshot.Unchanged() && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight();
        if (still && _kept)
        {
            LayDownKept();
            ReusedFrames++;
            Profile?.Mark("kept picture");
            return;
        }
        _kept = false;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        // The world looked the same last frame: draw it once more into a picture of its own and keep it.
        if (still)
        {
            if (_keptPicture.Texture.Width != width || _keptPicture.Texture.Height != height)
            {
                if (_keptPicture.Id != 0) Raylib.UnloadRenderTexture(_keptPicture);
                _keptPicture = Raylib.LoadRenderTexture(width, height);
            }
            Raylib.BeginTextureMode(_keptPicture);
            // As the window is cleared before a world that does not cover it all: nothing of an
            // earlier kept picture may show through.
            if (!_cameras.Any(FillsWindow)) Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        SetSceneLighting(rt);
        _cull = (FaceCull)(-1);
        foreach (var cam in _cameras) DrawCamera(rt, cam, width, height);

        Rlgl.DrawRenderBatchActive();
        if (still)
        {
            Raylib.EndTextureMode();
            _kept = true;
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back, as Raylib's 2D drawing expects
        _meshes.EndFrame();
        if (still) LayDownKept();
    }

    readonly SceneSnapshot _snapshot = new();
    RenderTexture2D _keptPicture;
    bool _kept;

    void Record(Runtime rt, int width, int height)
    {
        _snapshot.Begin(rt, width, height);
        foreach (var c in _cameras) _snapshot.Add(c);
        foreach (var r in _renderers) _snapshot.Add(r);
        foreach (var l in _lights) _snapshot.Add(l);
        if (_emitters.Count > 0) _snapshot.AddMoving();
    }

    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>
    /// Copies the kept picture over the whole window, as it is. A framebuffer copy, not a textured
    /// quad: a software renderer copies rows of pixels instead of sampling and shading each one.
    /// </summary>
    void LayDownKept()
    {
        Rlgl.DrawRenderBatchActive();
        int w = _keptPicture.Texture.Width, h = _keptPicture.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, _keptPicture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        bool copied = GlNative.BlitColor(w, h);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (copied) return;
        Rlgl.DisableColorBlend();
        // A render texture's rows run bottom to top.
        Raylib.DrawTextureRec(_keptPicture.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Collect(Runtime rt)
    {
        _cameras.Clear(); _renderers.Clear(); _lights.Clear(); _emitters.Clear();
        foreach (var c in rt.AllComponents)
        {
            switch (c)
            {
                case Camera cam when cam.IsActiveAndEnabled: _cameras.Add(cam); break;
                case MeshRenderer r when r.IsActiveAndEnabled && r.Mesh != null: _renderers.Add(r); break;
                case Light l when l.IsActiveAndEnabled && l.Kind == LightKind.Directional: _lights.Add(l); break;
                case ParticleEmitter e when e.IsAlive && e.GameObject.ActiveInHierarchy && e.Particles.Count > 0: _emitters.Add(e); break;
            }
        }
        // Stable: cameras of equal depth keep their creation order.
        var ordered = _cameras.OrderBy(c => c.Depth).ToList();
        _cameras.Clear();
        _cameras.AddRange(ordered);
    }

    void SetSceneLighting(Runtime rt)
    {
        if (!_ready) return;
        int n = Math.Min(_lights.Count, Shaders.MaxLights);
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            _lightDirs[i] = RenderMath.MirrorPoint(Vector3.Normalize(l.Direction));
            _lightColors[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
        _lightCount = n;
        var a = rt.AmbientLight;
        var ambient = new Vector3(a.R, a.G, a.B);
        _general.Set("ambient", ambient);
        _general.Set("lightCount", n);
        _general.Set("lightDir", _lightDirs);
        _general.Set("lightColor", _lightColors);
        _plainLit.Set("ambient", ambient);
        // No light at all is one light of no strength.
        _plainLit.Set("toLight", n > 0 ? -Vector3.Normalize(_lightDirs[0]) : Vector3.UnitY);
        _plainLit.Set("lightTint", n > 0 ? _lightColors[0] : Vector3.Zero);
    }

    void DrawCamera(Runtime rt, Camera cam, int width, int height)
    {
        var r = cam.ViewportRect;
        int x0 = Math.Clamp((int)MathF.Round(r.X * width), 0, width), x1 = Math.Clamp((int)MathF.Round(r.XMax * width), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(r.Y * height), 0, height), y1 = Math.Clamp((int)MathF.Round(r.YMax * height), 0, height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        // GL viewports and scissors count from the bottom left, as camera rectangles do.
        Rlgl.Viewport(x0, y0, w, h);
        Clear(cam, x0, y0, w, h, x0 == 0 && y0 == 0 && w == width && h == height && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight());
        Profile?.Mark("camera clear");

        var t = cam.Transform;
        var position = t.Position + ShakeOffset(rt, cam);
        var rotation = t.Rotation;
        float aspect = w / (float)h;
        var projection = cam.Orthographic
            ? RenderMath.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
            : RenderMath.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(RenderMath.View(position, rotation));
        if (_ready)
        {
            _general.Set("viewPos", RenderMath.MirrorPoint(position));
            _plainLit.Set("viewPos", RenderMath.MirrorPoint(position));
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _cull = (FaceCull)(-1);
        _blended.Clear();
        _opaque.Clear();
        foreach (var mr in _renderers)
        {
            if ((cam.CullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            var parts = _meshes.Get(mr.Mesh!);
            var materials = mr.Materials;
            var world = mr.Transform.LocalToWorld;
            var model = RenderMath.Model(world);
            float distance = Vector3.DistanceSquared(position, mr.Transform.Position);
            for (int i = 0; i < parts.Length && i < materials.Length; i++)
            {
                if (parts[i].Mesh.VaoId == 0 || materials[i] is not { } m) continue;
                if (m.Transparent || m.Color.A < 0.999f)
                {
                    // Glass shows its far side through the near one: no culling for blended surfaces.
                    _blended.Add((distance, parts[i], m, model, FaceCull.None));
                }
                else _opaque.Add((distance, _opaque.Count, parts[i], m, model, Winding.ForModel(parts[i].Cull, world)));
            }
        }

        // Near to far: what a nearer surface hides fails the depth test before it is shaded. Within
        // one object the sub-meshes keep their order (a sticker before the body it lies on).
        // An opaque surface replaces what lies behind it: blending it would only make a software
        // renderer read every pixel back.
        _opaque.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        Rlgl.DisableColorBlend();
        foreach (var (_, _, part, m, model, cull) in _opaque) DrawPart(part.Mesh, m, model, cull);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        Profile?.Mark("opaque surfaces");
        if (_blended.Count > 0)
        {
            // Back to front, so nearer glass is laid over farther glass.
            _blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (_, part, m, model, cull) in _blended) DrawPart(part.Mesh, m, model, cull);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        Profile?.Mark("blended surfaces");

        DrawParticles(cam, rotation);
        Rlgl.DrawRenderBatchActive();
        Profile?.Mark("particles");
        _cull = (FaceCull)(-1);
    }

    void Clear(Camera cam, int x, int y, int w, int h, bool wholeWindow)
    {
        if (cam.ClearFlags == CameraClear.Nothing) return;
        // A clear of the whole buffer is nearly free for a software renderer; a scissored one
        // writes every pixel.
        if (!wholeWindow)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        if (cam.ClearFlags == CameraClear.SolidColor)
        {
            var c = Colors.ToRaylib(cam.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        else if (!GlNative.ClearDepth())
        {
            if (!_warnedDepthClear) _log.Warn("Depth-only clearing is not available here; such cameras draw over the picture as it is");
            _warnedDepthClear = true;
        }
        Rlgl.DisableScissorTest();
    }

    static Vector3 ShakeOffset(Runtime rt, Camera cam)
    {
        if (rt.ShakeTimeLeft <= 0) return Vector3.Zero;
        // A short rattle that dies down with the time left; small against the view it moves.
        float strength = Math.Clamp(rt.ShakeTimeLeft / 0.3f, 0f, 1f);
        float amplitude = (cam.Orthographic ? cam.OrthographicSize * 0.02f : 0.06f) * strength;
        float time = rt.Time.Time;
        var t = cam.Transform;
        return t.Right * (MathF.Sin(time * 83f) * amplitude) + t.Up * (MathF.Sin(time * 71f + 1.3f) * amplitude);
    }

    FaceCull _cull = (FaceCull)(-1);

    void SetCull(FaceCull cull)
    {
        if (cull == _cull) return;
        _cull = cull;
        if (cull == FaceCull.None) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cull == FaceCull.GlBack ? 1 : 0);
    }

    void DrawPart(RlMesh mesh, EngineMaterial m, Matrix4x4 model, FaceCull cull)
    {
        SetCull(cull);
        var texture = _white;
        if (m.MainTexture is { } mt && _textures.TryGet(mt, out var tex)) texture = tex;
        _material.Maps[0].Texture = texture;
        _material.Maps[0].Color = Colors.ToRaylib(m.Color);
        if (_ready)
        {
            bool lit = m.Shader == ShaderKind.Lit;
            float gloss = Math.Clamp(m.Gloss, 0f, 1f);
            var uv = new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
            if (!lit)
            {
                _material.Shader = _unlit.Shader;
                _unlit.Set("uvTransform", uv);
            }
            else if (texture.Id == _white.Id && _lightCount <= 1)
            {
                _material.Shader = _plainLit.Shader;
                // Broad and faint when matte, tighter and brighter as the surface gets glossier.
                _plainLit.Set("shininess", 12f + (80f - 12f) * gloss);
                _plainLit.Set("highlightScale", gloss * 0.45f);
            }
            else
            {
                _material.Shader = _general.Shader;
                _general.Set("lit", 1);
                _general.Set("uvTransform", uv);
                _general.Set("gloss", gloss);
            }
        }
        Raylib.DrawMesh(mesh, _material, model);
        Profile?.Count(m.Transparent || m.Color.A < 0.999f ? "blended mesh draws" : "opaque mesh draws");
    }

    void DrawParticles(Camera cam, Quaternion cameraRotation)
    {
        if (_emitters.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var e in _emitters)
        {
            if ((cam.CullingMask & (1 << e.GameObject.Layer)) == 0) continue;
            var texture = e.Texture is { } et && _textures.TryGet(et, out var tex) ? tex : _dot;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in e.Particles)
            {
                float life = p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime;
                // Full strength most of their life, fading out over the last part.
                float fade = life < 0.7f ? 1f : Math.Clamp((1f - life) / 0.3f, 0f, 1f);
                var c = Colors.ToRaylib(p.Color, fade);
                float half = p.Size * 0.5f;
                float a = p.Spin * MathF.PI / 180f;
                var r = (right * MathF.Cos(a) + up * MathF.Sin(a)) * half;
                var u = (up * MathF.Cos(a) - right * MathF.Sin(a)) * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 world, float u, float v)
    {
        var p = RenderMath.MirrorPoint(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A soft white disc: full in the middle, fading to nothing at the rim.</summary>
    static Texture2D MakeDot(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
            float a = Math.Clamp(1f - d, 0f, 1f);
            a = a * a * (3 - 2 * a);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            // A smooth gradient needs no mipmaps, and the first mipmap build costs a software GL a tenth of a second.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_keptPicture.Id != 0) Raylib.UnloadRenderTexture(_keptPicture);
        Raylib.UnloadTexture(_dot);
        // The material holds a borrowed texture and program; hand it back the defaults before letting go.
        _material.Maps[0].Texture = _white;
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _general.Unload();
        _plainLit.Unload();
        _unlit.Unload();
    }
}
