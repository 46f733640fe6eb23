using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Core;
using Vantrel.Engine.Effects;
using Vantrel.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = Vantrel.Engine.Rendering.Camera;
using EngineMaterial = Vantrel.Engine.Rendering.Material;
using EngineTransform = Vantrel.Engine.Core.Transform;
using RlMaterial = Raylib_cs.Material;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// Draws the active scene's cameras: each into its normalised viewport (black outside), opaque meshes culled by
/// the view and the quality level's draw distance and scenery detail, blob shadows, particles and trails, then
/// transparent meshes back to front. When a different scene comes, the GPU buffers and materials the scene before
/// left and this one does not use are freed; the engine's meshes (CPU data) are the scenes' to keep or drop.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly Dictionary<ProceduralTexture, Texture2D> _textures = [];
    private readonly Dictionary<EngineMaterial, RlMaterial> _materials = [];
    private readonly Dictionary<EngineMaterial, RlMaterial> _plainMaterials = [];
    private readonly Dictionary<ProceduralTexture, Mathematics.Color> _textureMeans = [];
    private bool _textureDetail = true;
    private readonly Dictionary<Rendering.Mesh, GpuMesh> _uploads = [];
    private readonly HashSet<Rendering.Mesh> _sceneMeshes = [];
    private readonly HashSet<EngineMaterial> _sceneMaterials = [];
    private readonly List<MeshRenderer> _sceneRenderers = [];
    private readonly List<Rendering.Mesh> _unusedMeshes = [];
    private readonly List<EngineMaterial> _unusedMaterials = [];
    private const int RendererHeadroom = 256;
    private const int HiddenUploadsPerFrame = 16;
    private readonly List<MeshRenderer> _hidden = [];
    private int _hiddenUploaded;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];
    private readonly List<(MeshRenderer Renderer, float Key)> _opaque = [];
    private Scene? _scene;
    private Scene? _uploadedFor;
    private Vector3 _sunDirection = -Vector3.UnitY;
    private ViewCuller _view;
    private float _drawDistance;
    private TextureFilter _filter = TextureFilter.Trilinear;

    public SceneRenderer()
    {
        _shader = new LitShader();
        // Stops here if the shader is unusable, since the cached materials all draw through it.
        if (!_shader.IsValid)
        {
            throw new InvalidOperationException("the lit shader did not compile");
        }
    }

    /// <summary>Meshes drawn in the last frame (all cameras), for the frame report.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>
    /// Whether each camera's view is handed to the driver in parts: its underlays drawn first and handed on alone,
    /// then the other opaque surfaces, so that software rendering fills each part while the next is drawn.
    /// </summary>
    public bool FlushInParts { get; set; }

    /// <summary>Engine meshes that have GPU buffers now.</summary>
    public int UploadedMeshes => _uploads.Count;

    /// <summary>Materials that have a renderer material now (full and plain).</summary>
    public int LoadedMaterials => _materials.Count + _plainMaterials.Count;

    /// <summary>Steps particles and trails by the frame's time; called once per frame before drawing.</summary>
    public void StepEffects(Scene scene, float dt, QualityProfile quality)
    {
        // Regathering every frame is what lets Draw notice components that were enabled, disabled,
        // added or removed since the last frame.
        Collect(scene);
        foreach (var p in _particles)
        {
            p.Simulation.Step(p, p.Transform.Position, p.Transform.Rotation, dt, quality.ParticleScale);
        }

        foreach (var t in _trails)
        {
            t.Points.Step(t, t.Transform.Position, dt);
        }
    }

    public void Draw(Scene scene, int screenWidth, int screenHeight, QualityProfile quality)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            Collect(scene);
        }

        if (!ReferenceEquals(scene, _uploadedFor))
        {
            UploadAll();
            ReleaseUnused(scene);
            _uploadedFor = scene;
        }

        ApplyTextureFilter(quality);
        _textureDetail = quality.TextureDetail;
        UploadSomeHidden();
        DrawnMeshes = 0;
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _cameras)
        {
            DrawCamera(camera, screenWidth, screenHeight, quality);
        }
    }

    public void Dispose()
    {
        foreach (var upload in _uploads.Values)
        {
            upload.Dispose();
        }

        foreach (var material in _materials.Values)
        {
            FreeMaterial(material);
        }

        foreach (var material in _plainMaterials.Values)
        {
            FreeMaterial(material);
        }

        foreach (var texture in _textures.Values)
        {
            UnloadTexture(texture);
        }

        _shader.Dispose();
    }

    /// <summary>Low blends between mipmap levels no more: the cheaper filter for software rendering.</summary>
    private void ApplyTextureFilter(QualityProfile quality)
    {
        // Checked on each Draw, but the textures are touched only when the wanted filter differs
        // from the current one.
        var wanted = quality.Level == 0 ? TextureFilter.Bilinear : TextureFilter.Trilinear;
        if (wanted == _filter)
        {
            return;
        }

        _filter = wanted;
        foreach (var texture in _textures.Values)
        {
            SetTextureFilter(texture, wanted);
        }
    }

    /// <summary>
    /// Puts every mesh of a new scene on the GPU at once, so scenery coming into view mid-race costs nothing then.
    /// </summary>
    private void UploadAll()
    {
        // Collect has dropped renderers that are disabled or have no mesh, hence the
        // null-forgiving access. One that is enabled later gets its upload from DrawRenderer's own
        // Ensure call.
        foreach (var renderer in _renderers)
        {
            Ensure(renderer.Mesh!);
            var material = renderer.Material ?? DefaultMaterial;
            MaterialFor(material);
        }
    }

    /// <summary>
    /// Puts the meshes and materials of the scene's hidden renderers on the GPU a few a frame in the scene's first
    /// frames (with the plain ones a Low frame draws): one shown later, such as the ghost car at the start, then
    /// costs nothing in the middle of play, and the first frame does not wait for them all.
    /// </summary>
    private void UploadSomeHidden()
    {
        int end = Math.Min(_hidden.Count, _hiddenUploaded + HiddenUploadsPerFrame);
        for (; _hiddenUploaded < end; _hiddenUploaded++)
        {
            var renderer = _hidden[_hiddenUploaded];
            if (renderer.Mesh is not { } mesh || renderer.SceneObject is null || renderer.SceneObject.IsDestroyed)
            {
                continue;
            }

            Ensure(mesh);
            var material = renderer.Material ?? DefaultMaterial;
            MaterialFor(material);
            if (!_textureDetail && TexturePainter.IsDetail(material.Texture))
            {
                PlainMaterialFor(material);
                MeanOf(material.Texture);
            }
        }

        if (_hiddenUploaded >= _hidden.Count && _hidden.Count > 0)
        {
            _hidden.Clear();
            _hiddenUploaded = 0;
        }
    }

    /// <summary>
    /// Frees the GPU buffers and materials of every mesh and material that no renderer of <paramref name="scene"/>
    /// has, active or not: without this every scene (each restart of a race) would stay on the GPU until the window
    /// closes. A mesh the new scene shares with the old one keeps its buffers; one freed here is uploaded again if it
    /// is ever drawn.
    /// </summary>
    private void ReleaseUnused(Scene scene)
    {
        _sceneRenderers.Clear();
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_sceneRenderers, includeInactive: true);
        }

        _sceneMeshes.Clear();
        _sceneMaterials.Clear();
        _sceneMaterials.Add(DefaultMaterial);
        foreach (var renderer in _sceneRenderers)
        {
            if (renderer.Mesh is { } mesh)
            {
                _sceneMeshes.Add(mesh);
            }

            if (renderer.Material is { } material)
            {
                _sceneMaterials.Add(material);
            }
        }

        _unusedMeshes.Clear();
        foreach (var mesh in _uploads.Keys)
        {
            if (!_sceneMeshes.Contains(mesh))
            {
                _unusedMeshes.Add(mesh);
            }
        }

        foreach (var mesh in _unusedMeshes)
        {
            _uploads.Remove(mesh, out var gpu);
            gpu!.Dispose();
            if (ReferenceEquals(mesh.RendererHandle, gpu))
            {
                mesh.RendererHandle = null;
            }
        }

        ReleaseUnused(_materials);
        ReleaseUnused(_plainMaterials);
        _hidden.Clear();
        _hiddenUploaded = 0;
        foreach (var renderer in _sceneRenderers)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                _hidden.Add(renderer);
            }
        }

        _sceneRenderers.Clear();
        _sceneMeshes.Clear();
        _sceneMaterials.Clear();
    }

    private void ReleaseUnused(Dictionary<EngineMaterial, RlMaterial> loaded)
    {
        _unusedMaterials.Clear();
        foreach (var material in loaded.Keys)
        {
            if (!_sceneMaterials.Contains(material))
            {
                _unusedMaterials.Add(material);
            }
        }

        foreach (var material in _unusedMaterials)
        {
            loaded.Remove(material, out var rl);
            FreeMaterial(rl);
        }

        _unusedMaterials.Clear();
    }

    /// <summary>
    /// Frees the map table a default material was made with. Not raylib's material unload: that would also unload
    /// the lit shader and the textures, which every material shares.
    /// </summary>
    private static void FreeMaterial(RlMaterial material) => MemFree(material.Maps);

    private void Collect(Scene scene)
    {
        _scene = scene;
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _particles.Clear();
        _trails.Clear();
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            CollectFrom(roots[r]);
        }

        // Room beyond the renderers active now and for every one of them in view, so objects shown later (the ghost
        // car at the start) or a stretch of track that shows more of them grow nothing mid-race.
        _renderers.EnsureCapacity(_renderers.Count + RendererHeadroom);
        _opaque.EnsureCapacity(_renderers.Capacity);
        _transparent.EnsureCapacity(_renderers.Capacity);
    }

    // One walk for every kind the renderer needs: this runs every frame, and the scenery makes the tree large.
    // Only active objects are entered, so an enabled component found here is active and enabled.
    private void CollectFrom(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsTemplate || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled)
            {
                continue;
            }

            switch (component)
            {
                case MeshRenderer { Mesh: not null } renderer:
                    _renderers.Add(renderer);
                    break;
                case EngineCamera camera:
                    _cameras.Add(camera);
                    break;
                case Light light:
                    _lights.Add(light);
                    break;
                case ParticleSystem particles:
                    _particles.Add(particles);
                    break;
                case TrailRenderer trail:
                    _trails.Add(trail);
                    break;
            }
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectFrom(children[i]);
        }
    }

    private void DrawCamera(EngineCamera camera, int screenWidth, int screenHeight, QualityProfile quality)
    {
        var vp = camera.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * screenWidth);
        int w = (int)MathF.Round(Math.Clamp(vp.Width, 0f, 1f - Math.Clamp(vp.X, 0f, 1f)) * screenWidth);
        int yBottom = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * screenHeight);
        int h = (int)MathF.Round(Math.Clamp(vp.Height, 0f, 1f - Math.Clamp(vp.Y, 0f, 1f)) * screenHeight);
        if (w <= 0 || h <= 0)
        {
            return;
        }

        int yTop = screenHeight - yBottom - h;
        BeginScissorMode(x, yTop, w, h);
        GlCommands.Clear(Colors.ToRaylib(camera.Background));

        var camTransform = camera.Transform;
        var camPos = camTransform.Position;
        var camRot = camTransform.Rotation;
        var view = GlSpace.View(camPos, camRot);
        var projection = GlSpace.Perspective(camera.FieldOfView, (float)w / h, camera.NearClip, camera.FarClip);

        BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.Viewport(x, yBottom, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(view));

        SetLighting(camera, camPos, quality);
        var frustum = new ViewCuller(camPos, camRot, camera.FieldOfView, (float)w / h, camera.FarClip);
        _view = frustum;
        _drawDistance = quality.DrawDistance;

        _transparent.Clear();
        foreach (var renderer in _renderers)
        {
            if (!Visible(renderer, frustum, quality, out float distance))
            {
                continue;
            }

            if (renderer.Material is { Transparent: true })
            {
                _transparent.Add((renderer, distance));
                continue;
            }

            _opaque.Add((renderer, OpaqueKey(renderer, distance)));
        }

        // Near things first and wide things last, so the depth test spares the pixels the road and the scenery
        // cover. Flushing in parts, the underlays (the ground) come before all of them: flushed on their own, they
        // are filled on the raster threads while this thread issues the rest, which pays for the pixels they fill
        // under the road when cores are free. Software rendering spends nearly as much on a pixel its depth test
        // turns away as on one it fills, so drawn last they cost almost as much.
        _opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        bool blending = true;
        if (FlushInParts && DrawOpaque(Part.Underlays, ref blending))
        {
            GlCommands.Flush();
        }

        DrawOpaque(FlushInParts ? Part.Others : Part.All, ref blending);
        _opaque.Clear();
        if (!blending)
        {
            SetColorBlend(true);
        }

        if (quality.Shadows)
        {
            DrawBlobShadows(frustum, quality);
        }

        EffectDrawing.DrawTrails(_trails, camera.FarClip, camPos);
        EffectDrawing.DrawParticles(_particles, camTransform.Right, camTransform.Up, camPos, quality.DrawDistance);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (renderer, _) in _transparent)
            {
                DrawRenderer(renderer);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        EndMode3D();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        EndScissorMode();
    }

    private enum Part
    {
        All,
        Underlays,
        Others,
    }

    /// <summary>The opaque renderers in view of the part, in their sorted order; false when there were none.</summary>
    private bool DrawOpaque(Part part, ref bool blending)
    {
        bool any = false;
        foreach (var (renderer, _) in _opaque)
        {
            if (part != Part.All && renderer.Underlay != (part == Part.Underlays))
            {
                continue;
            }

            // A surface that is opaque in every pixel blends to itself: drawn without blending, software rendering
            // neither reads the pixels underneath nor mixes them in, for the same picture.
            bool solid = Solid(renderer);
            if (solid == blending)
            {
                SetColorBlend(!solid);
                blending = !solid;
            }

            DrawRenderer(renderer);
            any = true;
        }

        return any;
    }

    /// <summary>
    /// Only the first enabled light counts; the constants below stand in when the scene has none.
    /// Positions and directions go through GlSpace.ToGl because the shader works in OpenGL's space.
    /// </summary>
    private void SetLighting(EngineCamera camera, Vector3 camPos, QualityProfile quality)
    {
        var sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunColor = new Vector3(1f, 0.97f, 0.9f);
        var ambient = new Vector3(0.42f, 0.45f, 0.5f);
        if (_lights.Count > 0)
        {
            var light = _lights[0];
            sunDirection = light.Transform.Forward;
            sunColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }

        _sunDirection = Vector3.Normalize(sunDirection);
        var fog = camera.FogColor;
        // Fog must be complete by the draw distance, or meshes would pop in at its edge. FogStart
        // 300 and FogEnd 800 with a draw distance of 400 become 240 and 400, as the start is held
        // to 60% of the end. A zero range is passed when fog is off or the camera's end does not
        // exceed its start.
        float fogEnd = MathF.Min(camera.FogEnd, quality.DrawDistance);
        float fogStart = MathF.Min(camera.FogStart, fogEnd * 0.6f);
        var range = quality.Fog && camera.FogEnd > camera.FogStart ? new Vector2(fogStart, fogEnd) : Vector2.Zero;
        _shader.SetView(GlSpace.ToGl(Vector3.Normalize(sunDirection)), sunColor, ambient, GlSpace.ToGl(camPos), new Vector3(fog.R, fog.G, fog.B), range);
    }

    /// <summary>Whether every pixel the renderer draws has full alpha: the material's colour, its texture and the vertex colours it uses.</summary>
    private bool Solid(MeshRenderer renderer)
    {
        var material = renderer.Material ?? DefaultMaterial;
        return Colors.ToRaylib(material.Color).A == 255 && (!material.UseVertexColors || Ensure(renderer.Mesh!).OpaqueColors);
    }

    private static void SetColorBlend(bool on)
    {
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private static bool Visible(MeshRenderer renderer, in ViewCuller frustum, QualityProfile quality, out float distance)
    {
        distance = 0f;
        if (renderer.DetailLevel > quality.SceneryDetail)
        {
            return false;
        }

        var mesh = renderer.Mesh!;
        var t = renderer.Transform;
        var center = t.TransformPoint(mesh.BoundsCenter);
        float radius = mesh.BoundsRadius * MaxScale(t);
        float limit = renderer.DrawDistance > 0f ? renderer.DrawDistance : quality.DrawDistance;
        return frustum.Sees(center, radius, limit, out distance) && BoxInView(frustum, t.LocalToWorld, mesh.BoundsMin, mesh.BoundsMax);
    }

    /// <summary>Distance to the near side of the bounds, with the size added so that of two things round the camera the smaller comes first.</summary>
    private static float OpaqueKey(MeshRenderer renderer, float distance)
    {
        float radius = renderer.Mesh!.BoundsRadius * MaxScale(renderer.Transform);
        return MathF.Max(0f, distance - radius) + (radius * 0.1f);
    }

    /// <summary>The largest of the world scales, which a mesh's bounding sphere grows by.</summary>
    private static float MaxScale(EngineTransform t)
    {
        var scale = t.LossyScale;
        return MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var gpu = Ensure(mesh);
        var material = renderer.Material ?? DefaultMaterial;
        bool plain = !_textureDetail && TexturePainter.IsDetail(material.Texture);
        var rl = plain ? PlainMaterialFor(material) : MaterialFor(material);
        rl.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(plain ? Tint(material.Color, MeanOf(material.Texture)) : material.Color);
        var program = _shader.For(!plain && material.Texture != ProceduralTexture.None, material.UseVertexColors);
        program.SetSurface(material.UseVertexColors, material.Unlit, material.DoubleSided, material.TextureScale > 0f ? 1f / material.TextureScale : 1f);
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var localToWorld = renderer.Transform.LocalToWorld;
        var model = GlSpace.ToRaylib(GlSpace.ToGl(localToWorld));
        var pieces = gpu.Pieces;
        float maxScale = pieces.Length > 1 ? MaxScale(renderer.Transform) : 0f;
        float limit = renderer.DrawDistance > 0f ? renderer.DrawDistance : _drawDistance;
        for (int p = 0; p < pieces.Length; p++)
        {
            var piece = pieces[p];
            if (pieces.Length > 1 && !PieceVisible(renderer.Transform, localToWorld, maxScale, limit, piece))
            {
                continue;
            }

            for (int c = piece.First; c < piece.First + piece.Count; c++)
            {
                DrawMesh(gpu.Chunks[c], rl, model);
            }
        }

        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        DrawnMeshes++;
    }

    /// <summary>
    /// The piece of a cut mesh against the camera's view and the renderer's draw distance, as <see cref="Visible"/>
    /// tests the whole, then its box against the sides of the view: a square piece's sphere reaches far past its
    /// corners, and every piece drawn costs a draw call and the setting up of all its triangles. The matrix, the
    /// largest scale and the draw distance are the renderer's, made once for all its pieces.
    /// </summary>
    private bool PieceVisible(EngineTransform t, in Matrix4x4 localToWorld, float maxScale, float limit, in GpuMesh.Piece piece) =>
        _view.Sees(t.TransformPoint(piece.Center), piece.Radius * maxScale, limit, out _) && BoxInView(_view, localToWorld, piece.Min, piece.Max);

    /// <summary>Whether a box of a renderer's mesh space may show in the view, its corners placed as the mesh is drawn.</summary>
    private static bool BoxInView(in ViewCuller view, Matrix4x4 localToWorld, Vector3 min, Vector3 max)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), localToWorld);
        }

        return view.MaySee(corners);
    }

    /// <summary>
    /// Loud magenta makes a renderer without a material stand out.
    /// </summary>
    private static readonly EngineMaterial DefaultMaterial = EngineMaterial.Solid(Mathematics.Color.Magenta, "missing");

    private GpuMesh Ensure(Rendering.Mesh mesh)
    {
        if (mesh.RendererHandle is GpuMesh gpu && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        if (mesh.RendererHandle is GpuMesh old)
        {
            _uploads.Remove(mesh);
            old.Dispose();
        }

        var uploaded = GpuMesh.Upload(mesh);
        _uploads[mesh] = uploaded;
        mesh.RendererHandle = uploaded;
        return uploaded;
    }

    private RlMaterial MaterialFor(EngineMaterial material)
    {
        if (_materials.TryGetValue(material, out var rl))
        {
            return rl;
        }

        rl = LoadMaterialDefault();
        rl.Shader = _shader.For(material.Texture != ProceduralTexture.None, material.UseVertexColors).Shader;
        if (material.Texture != ProceduralTexture.None)
        {
            SetMaterialTexture(ref rl, MaterialMapIndex.Albedo, TextureFor(material.Texture));
        }

        _materials[material] = rl;
        return rl;
    }

    /// <summary>The material without its noise texture (Low): one texture fetch less for every pixel.</summary>
    private RlMaterial PlainMaterialFor(EngineMaterial material)
    {
        if (!_plainMaterials.TryGetValue(material, out var rl))
        {
            rl = LoadMaterialDefault();
            rl.Shader = _shader.For(false, material.UseVertexColors).Shader;
            _plainMaterials[material] = rl;
        }

        return rl;
    }

    /// <summary>
    /// Cached because TexturePainter.Mean paints the whole texture to average it.
    /// </summary>
    private Mathematics.Color MeanOf(ProceduralTexture kind)
    {
        if (!_textureMeans.TryGetValue(kind, out var mean))
        {
            var (r, g, b) = TexturePainter.Mean(kind);
            mean = new Mathematics.Color(r, g, b);
            _textureMeans[kind] = mean;
        }

        return mean;
    }

    private static Mathematics.Color Tint(Mathematics.Color a, Mathematics.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);

    private Texture2D TextureFor(ProceduralTexture kind)
    {
        if (_textures.TryGetValue(kind, out var texture))
        {
            return texture;
        }

        var pixels = MipChain.Build(TexturePainter.Paint(kind), TexturePainter.Size, TexturePainter.Size, 4, out int levels);
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = TexturePainter.Size,
                Height = TexturePainter.Size,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }

        SetTextureFilter(texture, _filter);
        SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[kind] = texture;
        return texture;
    }

    /// <summary>A soft dark disc under each shadow caster, on the ground at the foot of its bounds.</summary>
    private void DrawBlobShadows(in ViewCuller frustum, QualityProfile quality)
    {
        // Flushed before and after, so the state changes cover the discs alone. With depth writes
        // off, overlapping discs do not cut into each other or hide what is drawn later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in _renderers)
        {
            if (!renderer.CastShadows || renderer.Material is { Transparent: true } or { Unlit: true })
            {
                continue;
            }

            var mesh = renderer.Mesh!;
            var t = renderer.Transform;
            var scale = t.LossyScale;
            var size = (mesh.BoundsMax - mesh.BoundsMin) * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
            if (size.Y < 0.05f || size.X > 40f || size.Z > 40f)
            {
                // Flat things (ground, road) and very large ones cast none.
                continue;
            }

            var center = t.TransformPoint(mesh.BoundsCenter);
            if (!frustum.Sees(center, MathF.Max(size.X, size.Z), MathF.Min(quality.DrawDistance, 250f), out _))
            {
                continue;
            }

            // Pushed away from the sun by about half the caster's height, as a low sun would throw it.
            var away = new Vector3(_sunDirection.X, 0f, _sunDirection.Z) * (size.Y * 0.5f / MathF.Max(0.35f, -_sunDirection.Y));
            // For the built-in sun and a caster 2 units high the push is about (0.3, 0, 0.4). The
            // 0.35 floor in the divisor limits it for a sun near the horizon and prevents division
            // by zero. The 0.03 lift keeps the disc from flickering against the ground at equal
            // depth.
            var foot = new Vector3(center.X, t.TransformPoint(mesh.BoundsMin).Y + 0.03f, center.Z) + away;
            EffectDrawing.DrawGroundDisc(foot, MathF.Max(size.X, size.Z) * 0.8f, new Raylib_cs.Color(0, 0, 0, 95));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
