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
    readonly List<(float Distance, GpuPart Part, EngineMaterial Material, Matrix4x4 Model, FaceCull Cull)> _blended = new(), _backdrop = new();
    readonly List<(float Distance, int Order, GpuPart Part, EngineMaterial Material, Matrix4x4 Model, FaceCull Cull)> _opaque = new(), _single = new();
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
        // Batched surfaces are already in place: drawn with no model matrix of their own.
        _drawBatch = (mesh, m, cull) => DrawPart(mesh, m, Matrix4x4.Identity, cull);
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
    /// Keep the picture of a world that stands still and lay it down again instead of drawing it;
    /// while only some of it moves, keep the rest as a picture with its depth and draw only what
    /// moves over it. With multisampling the pictures are multisampled too, every sample kept, and
    /// the world is resolved once a frame as it is laid down: its edges stay as smooth as when drawn.
    /// </summary>
    public bool KeepStillPicture { get; set; }

    /// <summary>
    /// Samples a pixel of the world (0 or 1 without multisampling). The window itself has none: the
    /// world is drawn into multisampled pictures, kept or not, and resolved onto it.
    /// </summary>
    public int Samples { get; set; }

    bool Multisampled => Samples > 1;

    /// <summary>Drawn frames that laid down the kept picture instead of drawing the world.</summary>
    public long ReusedFrames { get; private set; }

    /// <summary>Drawn frames that drew only what moved, over the still part kept from earlier frames.</summary>
    public long LayeredFrames { get; private set; }

    /// <summary>Times the still part was drawn anew.</summary>
    public long LayerBuilds { get; private set; }

    enum Pass
    {
        /// <summary>Everything: the clear, the backdrop, opaque surfaces, blended ones and particles.</summary>
        All,
        /// <summary>The still part: the clear, the backdrop and the opaque surfaces of the still renderers.</summary>
        Still,
        /// <summary>Over a copy of the still part: the other opaque surfaces, blended ones and particles.</summary>
        OverStill,
    }

    public void Draw(Runtime rt, int width, int height)
    {
        Collect(rt);
        if (_cameras.Count == 0)
        {
            // A screen without a world has no use for its pictures.
            _snapshot.Invalidate();
            _worldKept = _stillValid = false;
            Unload(ref _world); Unload(ref _still); Unload(ref _resolved);
            return;
        }
        Record(rt, width, height);
        _drawn++;
        bool fits = width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight() && (!Multisampled || GlNative.CanMultisample);
        bool pictures = KeepStillPicture && fits;
        bool unchanged = _snapshot.Unchanged();
        if (pictures && unchanged && _worldKept)
        {
            LayDown(_world, again: true);
            ReusedFrames++;
            Profile?.Mark("kept picture");
            return;
        }
        _worldKept = false;
        _resolvedFresh = false;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        SetSceneLighting(rt);
        _cull = (FaceCull)(-1);

        bool layDown = false;
        if (pictures && UseStillPart())
        {
            Fit(ref _world, width, height);
            if (!_stillValid)
            {
                Fit(ref _still, width, height);
                Begin(_still);
                DrawCamera(rt, _cameras[0], width, height, Pass.Still);
                End();
                _stillValid = true;
                _stillDrawnAt = _drawn;
                LayerBuilds++;
            }
            Copy(_still, _world, depth: true);
            Profile?.Mark("still part copy");
            Begin(_world);
            DrawCamera(rt, _cameras[0], width, height, Pass.OverStill);
            End();
            _worldKept = layDown = true;
            LayeredFrames++;
        }
        else if ((pictures && unchanged) || (fits && OwnSamples()))
        {
            // The world looked the same last frame: draw it once more into a picture of its own and
            // keep it. A window without samples of its own gets every multisampled world this way,
            // kept or not.
            Fit(ref _world, width, height);
            Begin(_world);
            // As the window is cleared before a world that does not cover it all: nothing of an
            // earlier kept picture may show through.
            if (!_cameras.Any(FillsWindow)) Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var cam in _cameras) DrawCamera(rt, cam, width, height, Pass.All);
            End();
            _worldKept = pictures;
            layDown = true;
        }
        else
        {
            foreach (var cam in _cameras) DrawCamera(rt, cam, width, height, Pass.All);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back, as Raylib's 2D drawing expects
        _meshes.EndFrame();
        if (layDown)
        {
            LayDown(_world, again: false);
            Profile?.Mark("world copy");
        }
    }

    readonly SceneSnapshot _snapshot = new();
    // The world as last drawn, and the still part of it with its depth.
    Target _world, _still;
    bool _worldKept, _stillValid;
    // Frames recorded, and the one the still part was drawn in.
    int _drawn, _stillDrawnAt;
    // The renderers whose opaque surfaces and backdrop are in the still part.
    readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Whether this frame is drawn over the still part: one camera over the whole window, a view
    /// that has not moved, and a still part that holds what stands still — kept from earlier
    /// frames while all of it stands, or chosen anew when enough of the world has stood for a while.
    /// </summary>
    bool UseStillPart()
    {
        if (_cameras.Count != 1 || !FillsWindow(_cameras[0]) || !GlNative.CanBlit || _snapshot.ViewStillFor == 0)
        {
            _stillValid = false;
            return false;
        }
        int mask = _cameras[0].CullingMask;
        if (_stillValid)
        {
            // Valid while the view and every member have stood since it was drawn, frames drawn
            // some other way in between included.
            int since = _drawn - _stillDrawnAt;
            if (_snapshot.ViewStillFor < since) _stillValid = false;
            foreach (var m in _members) if (_snapshot.StillFor(m) < since) { _stillValid = false; break; }
            // A backdrop that is not in the still part would have to be drawn under it.
            if (_stillValid)
                foreach (var r in _renderers)
                    if (Seen(r, mask) && HasBackdrop(r) && !_members.Contains(r)) { _stillValid = false; break; }
            if (_stillValid) return true;
        }

        // Worth it when most of the opaque surfaces have stood for two frames or more, so that
        // something that changes every other frame does not have the part drawn anew each time.
        int still = 0, all = 0;
        foreach (var r in _renderers)
        {
            if (!Seen(r, mask)) continue;
            bool standing = _snapshot.StillFor(r) >= 2;
            if (HasBackdrop(r) && !standing) return false;
            int n = OpaqueParts(r);
            all += n;
            if (standing) still += n;
        }
        if (all == 0 || still * 2 < all) return false;
        _members.Clear();
        foreach (var r in _renderers)
            if (Seen(r, mask) && _snapshot.StillFor(r) >= 2 && (OpaqueParts(r) > 0 || HasBackdrop(r))) _members.Add(r);
        return true;
    }

    static bool Seen(MeshRenderer r, int mask) => (mask & (1 << r.GameObject.Layer)) != 0;

    static bool IsBlended(EngineMaterial m) => m.Transparent || m.Color.A < 0.999f;

    static bool HasBackdrop(MeshRenderer r)
    {
        foreach (var m in r.Materials) if (m is { Backdrop: true }) return true;
        return false;
    }

    static int OpaqueParts(MeshRenderer r)
    {
        int n = 0;
        foreach (var m in r.Materials) if (m != null && !m.Backdrop && !IsBlended(m)) n++;
        return n;
    }

    /// <summary>
    /// A picture the world is drawn into. Where GL allows, its colour lies in the window's byte order
    /// and it is drawn upside down: a window keeps its rows top first and a picture bottom first, so
    /// the copy to the window is then a plain copy of rows. A software renderer otherwise converts
    /// and turns over every pixel of it, which costs as much as drawing the cube.
    /// </summary>
    struct Target
    {
        public RenderTexture2D Picture;
        public bool UpsideDown;
        /// <summary>A multisampled picture's colour and depth renderbuffers (0 for a render texture).</summary>
        public uint Colour, Depth;
        public readonly bool Multisampled => Colour != 0;
        public readonly int Width => Picture.Texture.Width;
        public readonly int Height => Picture.Texture.Height;
    }

    void Fit(ref Target target, int width, int height)
    {
        if (target.Picture.Id != 0 && target.Width == width && target.Height == height) return;
        Unload(ref target);
        if (!Multisampled) { target = LoadTarget(width, height, 0, depth: true); return; }
        // A multisampled picture is laid down through its plain resolved one, and lies the same way up.
        if (_resolved.Picture.Id == 0 || _resolved.Width != width || _resolved.Height != height)
        {
            Unload(ref _resolved);
            // Only ever copied into: no depth.
            _resolved = LoadTarget(width, height, 0, depth: false);
            _resolvedFresh = false;
        }
        target = LoadTarget(width, height, Samples, depth: true);
        target.UpsideDown = target.Multisampled && _resolved.UpsideDown;
    }

    static void Unload(ref Target target)
    {
        if (target.Multisampled) GlNative.UnloadMultisampled(target.Picture.Id, target.Colour, target.Depth);
        else if (target.Picture.Id != 0) Raylib.UnloadRenderTexture(target.Picture);
        target = default;
    }

    static Target LoadTarget(int width, int height, int samples, bool depth)
    {
        if (samples > 1)
        {
            // A multisampled copy can neither turn a picture over nor resolve into one: it is drawn
            // the way up its resolved picture lies.
            var (fbo, samplesColour, samplesDepth) = GlNative.LoadMultisampled(width, height, samples);
            if (fbo != 0)
                return new Target
                {
                    Picture = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } },
                    Colour = samplesColour,
                    Depth = samplesDepth,
                };
        }
        uint colour = GlNative.LoadWindowOrderTexture(width, height);
        if (colour != 0)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            uint depthBuffer = 0;
            if (depth)
            {
                depthBuffer = Rlgl.LoadTextureDepth(width, height, true);
                Rlgl.FramebufferAttach(fbo, depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            }
            var picture = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depthBuffer, Width = width, Height = height, Mipmaps = 1 },
            };
            if (Rlgl.FramebufferComplete(fbo) && GlNative.FrontFaceClockwise(false)) return new Target { Picture = picture, UpsideDown = true };
            Raylib.UnloadRenderTexture(picture);
        }
        return new Target { Picture = Raylib.LoadRenderTexture(width, height) };
    }

    /// <summary>Starts drawing into <paramref name="target"/>; upside down where it is kept so.</summary>
    void Begin(Target target)
    {
        Raylib.BeginTextureMode(target.Picture);
        _upsideDown = target.UpsideDown;
        if (_upsideDown) GlNative.FrontFaceClockwise(true);
    }

    void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_upsideDown) GlNative.FrontFaceClockwise(false);
        _upsideDown = false;
        Raylib.EndTextureMode();
    }

    bool _upsideDown;

    void Record(Runtime rt, int width, int height)
    {
        _snapshot.Begin(rt, width, height);
        foreach (var c in _cameras) _snapshot.Add(c);
        foreach (var r in _renderers) _snapshot.Add(r);
        foreach (var l in _lights) _snapshot.Add(l);
        if (_emitters.Count > 0) _snapshot.AddMoving();
        _snapshot.End();
    }

    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;

    /// <summary>Copies one picture onto another of its size and kind, with its depth when asked.</summary>
    static void Copy(Target from, Target to, bool depth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from.Picture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Picture.Id);
        GlNative.Blit(from.Width, from.Height, depth);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>
    /// Copies a kept picture over the whole window, as it is. A framebuffer copy, not a textured
    /// quad: a software renderer copies rows of pixels instead of sampling and shading each one.
    /// </summary>
    void LayDown(Target picture, bool again)
    {
        Rlgl.DrawRenderBatchActive();
        int w = picture.Width, h = picture.Height;
        if (picture.Multisampled)
        {
            // A world just drawn is resolved straight onto a window without samples of its own,
            // where GL takes that: one copy of the frame instead of two. A world laid down again
            // is resolved once into a plain picture, and a standing world's frames copy that.
            if (!again && _resolveOntoWindow != false && WindowSamples() == 0)
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, picture.Picture.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
                _resolveOntoWindow = GlNative.TryBlit(w, h, flip: picture.UpsideDown);
                Rlgl.BindFramebuffer(GlFramebuffer, 0);
                if (_resolveOntoWindow == true) return;
            }
            // Resolved once into a plain picture each time the world is drawn, not each time it is
            // laid down. Both lie the same way up.
            if (!_resolvedFresh)
            {
                Rlgl.BindFramebuffer(GlReadFramebuffer, picture.Picture.Id);
                Rlgl.BindFramebuffer(GlDrawFramebuffer, _resolved.Picture.Id);
                GlNative.Blit(w, h, depth: false);
                Rlgl.BindFramebuffer(GlFramebuffer, 0);
                _resolvedFresh = true;
            }
            picture = _resolved;
        }
        if (WindowSamples() > 0)
        {
            // A window with samples of its own gets the picture drawn over every sample: a copy
            // onto it would need its exact format.
            DrawOverWindow(picture.Picture.Texture, picture.UpsideDown);
            return;
        }
        Rlgl.BindFramebuffer(GlReadFramebuffer, picture.Picture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        bool copied = GlNative.Blit(w, h, depth: false, flip: picture.UpsideDown);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (copied) return;
        DrawOverWindow(picture.Picture.Texture, picture.UpsideDown);
    }

    // The multisampled world's resolved picture, and the window's own samples a pixel.
    Target _resolved;
    bool _resolvedFresh;
    // Whether GL resolves a picture straight onto the window (unknown until first tried).
    bool? _resolveOntoWindow;
    int? _windowSamples;

    /// <summary>
    /// Whether the window was opened without samples of its own while the world is multisampled:
    /// every frame's world is then drawn into a multisampled picture, resolved and copied over the
    /// window, and only that picture's samples are ever cleared, copied and resolved.
    /// </summary>
    bool OwnSamples() => Multisampled && WindowSamples() == 0;

    int WindowSamples()
    {
        if (_windowSamples is { } n) return n;
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        _windowSamples = Multisampled ? GlNative.BoundSamples() : 0;
        return _windowSamples.Value;
    }

    /// <summary>A picture drawn over the whole window as it is, pixel for pixel, blending nothing.</summary>
    static void DrawOverWindow(Texture2D picture, bool upsideDown)
    {
        Rlgl.DisableColorBlend();
        // A render texture's rows run bottom to top, unless it was drawn upside down.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, picture.Width, upsideDown ? picture.Height : -picture.Height), Vector2.Zero, Raylib_cs.Color.White);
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

    void DrawCamera(Runtime rt, Camera cam, int width, int height, Pass pass)
    {
        var r = cam.ViewportRect;
        int x0 = Math.Clamp((int)MathF.Round(r.X * width), 0, width), x1 = Math.Clamp((int)MathF.Round(r.XMax * width), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(r.Y * height), 0, height), y1 = Math.Clamp((int)MathF.Round(r.YMax * height), 0, height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        // GL viewports and scissors count from the bottom left, as camera rectangles do; a picture
        // drawn upside down counts from its top.
        if (_upsideDown) y0 = height - y0 - h;
        Rlgl.Viewport(x0, y0, w, h);
        if (pass != Pass.OverStill)
        {
            Clear(cam, x0, y0, w, h, x0 == 0 && y0 == 0 && w == width && h == height && width == Raylib.GetRenderWidth() && height == Raylib.GetRenderHeight());
            Profile?.Mark("camera clear");
        }

        var t = cam.Transform;
        var position = t.Position + ShakeOffset(rt, cam);
        var rotation = t.Rotation;
        float aspect = w / (float)h;
        var projection = cam.Orthographic
            ? RenderMath.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
            : RenderMath.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip, cam.LensShift);
        Rlgl.SetMatrixProjection(_upsideDown ? RenderMath.UpsideDown(projection) : projection);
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
        _backdrop.Clear();
        foreach (var mr in _renderers)
        {
            if ((cam.CullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            // The still part holds its members' opaque surfaces and backdrop; a pass over it draws the rest.
            bool member = pass != Pass.All && _members.Contains(mr);
            if (pass == Pass.Still && !member) continue;
            var parts = _meshes.Get(mr.Mesh!);
            var materials = mr.Materials;
            var world = mr.Transform.LocalToWorld;
            var model = RenderMath.Model(world);
            float distance = Vector3.DistanceSquared(position, mr.Transform.Position);
            for (int i = 0; i < parts.Length && i < materials.Length; i++)
            {
                if (parts[i].Mesh.VaoId == 0 || materials[i] is not { } m) continue;
                if (m.Backdrop)
                {
                    if (pass != Pass.OverStill) _backdrop.Add((distance, parts[i], m, model, FaceCull.None));
                }
                else if (IsBlended(m))
                {
                    // Glass shows its far side through the near one: no culling for blended surfaces.
                    if (pass != Pass.Still) _blended.Add((distance, parts[i], m, model, FaceCull.None));
                }
                else if (pass == Pass.All || member == (pass == Pass.Still))
                    _opaque.Add((distance, _opaque.Count, parts[i], m, model, Winding.ForModel(parts[i].Cull, world)));
            }
        }

        // The backdrop first, farthest first, leaving the depth as it is: it hides nothing.
        if (_backdrop.Count > 0)
        {
            _backdrop.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (_, part, m, model, cull) in _backdrop) DrawPart(part.Mesh, m, model, cull);
            Rlgl.EnableDepthMask();
            Profile?.Mark("backdrop");
        }

        // Near to far: what a nearer surface hides fails the depth test before it is shaded. Within
        // one object the sub-meshes keep their order (a sticker before the body it lies on).
        // An opaque surface replaces what lies behind it: blending it would only make a software
        // renderer read every pixel back.
        _opaque.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        Rlgl.DisableColorBlend();
        // Plain surfaces in batches, the rest one by one.
        _batch.Clear();
        _single.Clear();
        foreach (var o in _opaque)
        {
            if (o.Part.Source != null && DrawsPlain(o.Material)) _batch.Add(o.Part.Source, o.Material, o.Model, o.Cull);
            else _single.Add(o);
        }
        _batch.Draw(_drawBatch);
        foreach (var (_, _, part, m, model, cull) in _single) DrawPart(part.Mesh, m, model, cull);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Profile?.Mark(pass == Pass.OverStill ? "moving opaque" : "opaque surfaces");
        if (pass == Pass.Still) { _cull = (FaceCull)(-1); return; }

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

    readonly SurfaceBatcher _batch = new();
    readonly Action<RlMesh, EngineMaterial, FaceCull> _drawBatch;

    /// <summary>True when <paramref name="m"/> is drawn with the lean program for untextured surfaces under one light.</summary>
    bool DrawsPlain(EngineMaterial m) =>
        _ready && m.Shader == ShaderKind.Lit && _lightCount <= 1 && !(m.MainTexture is { } mt && _textures.TryGet(mt, out _));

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
        Profile?.Count(IsBlended(m) ? "blended mesh draws" : "opaque mesh draws");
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
        _batch.Dispose();
        Unload(ref _world);
        Unload(ref _still);
        Unload(ref _resolved);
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
