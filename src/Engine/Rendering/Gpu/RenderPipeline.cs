using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// Everything the renderer does on the GPU, in a window run only: per camera the shadow map,
/// clear or sky, opaque meshes, transparent sprites and particles, the outline and the image
/// effects; plus blits. Steady-state frames allocate nothing: lists are reused, uniform
/// locations are cached per pass and texture coordinates are written straight into raylib's batch.
/// </summary>
internal sealed unsafe class RenderPipeline : IDisposable
{
    private const int TransparentQueue = 2500;
    private readonly RenderService _service;
    private readonly DrawList _opaque = new();
    private readonly DrawList _transparent = new();
    private readonly List<Renderer> _outlined = [];
    private readonly MeshBatcher _batcher = new();
    private readonly Material _copyMaterial;
    private readonly Material _fxaaMaterial;
    private readonly Material _shadowMaterial;
    private readonly Material _outlineMask;
    private const int SceneDepthUnit = 7;
    private readonly Material _sceneDepth;
    private RenderTexture? _softDepth;
    private readonly Material _outlineComposite;
    private readonly Material _particleMaterial;
    private readonly Material _spriteMaterial;
    private readonly Mesh _fullScreenQuad;
    private readonly Texture2D _particleTexture;
    private GpuRenderTarget? _shadowMap;
    private Matrix4x4 _shadowMatrix;

    // The world size of one shadow-map texel in the current fit (the normal offset follows it).
    private float _shadowTexel;
    private bool _shadowsOn;
    private int _frameStamp;
    private CameraFrame _frame;
    private bool _renderingCameras;

    /// <summary>When set and not complete, the next frame's shadow and main opaque passes are copied into it (benchmarks only).</summary>
    internal FrameRecording? Recording { get; set; }

    private FrameRecording? _recording;
    private List<FrameRecording.Draw>? _recordInto;

    /// <summary>
    /// A round surface drawn smaller than this radius in pixels (shadow-map texels in the shadow
    /// pass) is drawn with its mesh's low-detail copy: its facets then stray under half a pixel.
    /// </summary>
    private const float LowDetailPixels = 6f;

    /// <summary>Under this radius in pixels the low-detail copy's own, coarser copy is drawn, where it has one.</summary>
    private const float FarDetailPixels = 3.5f;

    /// <summary>Under this radius in pixels the far copy's own distant copy (four sides) is drawn, where it has one.</summary>
    private const float DistantDetailPixels = 1.7f;

    // Pixels of the window (texels of the shadow map) that one metre covers at one metre away
    // (one metre in the orthographic shadow pass), for choosing between a mesh and its low-detail copy.
    private float _pixelsPerMetre;
    private bool _orthographicDetail;

    public RenderPipeline(RenderService service)
    {
        _service = service;
        _copyMaterial = new Material(BuiltinShaders.Copy);
        _fxaaMaterial = new Material(BuiltinShaders.Fxaa);
        _shadowMaterial = new Material(BuiltinShaders.ShadowCaster);
        _outlineMask = new Material(BuiltinShaders.OutlineMask);
        _sceneDepth = new Material(BuiltinShaders.SceneDepth);
        _outlineComposite = new Material(BuiltinShaders.OutlineComposite);
        _particleTexture = Texture2D.SoftCircle();
        _particleMaterial = new Material(BuiltinShaders.Particle) { MainTexture = _particleTexture };
        _spriteMaterial = new Material(BuiltinShaders.Sprite);
        var b = new MeshBuilder(4, 6);
        b.Vertex(new Vector3(-1, -1, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.Vertex(new Vector3(1, -1, 0), Vector3.UnitZ, new Vector2(1, 0));
        b.Vertex(new Vector3(1, 1, 0), Vector3.UnitZ, new Vector2(1, 1));
        b.Vertex(new Vector3(-1, 1, 0), Vector3.UnitZ, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
        _fullScreenQuad = b.Build("FullScreenQuad");
    }

    /// <summary>What the shaders of one camera pass read.</summary>
    private struct CameraFrame
    {
        public Matrix4x4 View;
        public Matrix4x4 Projection;
        public Matrix4x4 ViewProjection;
        public Vector3 Position;
        public Vector3 Right;
        public Vector3 Up;
        public Vector3 Forward;
        public int Width;
        public int Height;
        public float Near;
        public float Far;
    }

    public void RenderFrame(List<Camera> cameras, List<Renderer> renderers, ScreenState screen)
    {
        Rlgl.DrawRenderBatchActive();
        _recording = Recording is { Complete: false } recording ? recording : null;
        _renderingCameras = true;
        _shadowsOn = false;
        _batcher.BeginFrame();
        var main = _service.MainCamera;
        var sun = _service.Sun;
        if (main != null && sun != null && sun.Shadows != LightShadows.None && _service.Settings.Shadows)
            RenderShadowMap(main, sun, renderers);

        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            RenderCamera(cam, renderers, screen);
        }

        ResetState();
        RestoreScreenSpace();
        _renderingCameras = false;
        if (_recording != null) _recording.Complete = true;
        _recording = null;
    }

    /// <summary>What raylib's BeginDrawing sets up, so canvases and overlays drawn after the cameras work in screen pixels.</summary>
    internal static void RestoreScreenSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        float w = Raylib.GetScreenWidth();
        float h = Raylib.GetScreenHeight();
        var ortho = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, -2f, 0,
            -1f, 1f, -1f, 1f);
        Rlgl.SetMatrixProjection(Projection.ToRaylib(ortho));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void RenderCamera(Camera cam, List<Renderer> renderers, ScreenState screen)
    {
        var effects = cam.CollectImageEffects();
        var final = cam.TargetTexture;
        // A camera drawing to the screen may draw its 3D pass at a lower resolution, scaled up
        // to the window at the end; canvases and overlays draw after the cameras, at full size.
        // Edges are smoothed by a last pass over the picture, which then needs it in a texture.
        var scale = final == null ? RenderScale.Clamp(_service.Settings.RenderScale) : 1f;
        var pass = final == null ? ScreenPass.For(scale, _service.Settings.AntiAliasing) : default;
        var scaled = scale < 1f;
        var width = final?.Width ?? (scaled ? RenderScale.Scaled(screen.Width, scale) : screen.Width);
        var height = final?.Height ?? (scaled ? RenderScale.Scaled(screen.Height, scale) : screen.Height);
        var output = pass.Offscreen ? RenderTexture.GetTemporary(width, height, 24) : final;
        var sceneTarget = effects.Count > 0 ? RenderTexture.GetTemporary(width, height, 24) : output;

        SetupFrame(cam, width, height);
        // Facets are judged in the pixels they are drawn into: a target scaled down for speed holds
        // no finer detail than its own pixels, whatever the window's size.
        _pixelsPerMetre = height / (2f * MathF.Tan(cam.FieldOfView * (MathF.PI / 360f)));
        _orthographicDetail = false;
        Collect(cam, renderers);
        _softDepth = WantsSoftParticles(cam) ? DrawSceneDepth(cam, width, height) : null;
        BeginTarget(sceneTarget);
        ClearFor(cam);
        ApplyMatrices(_frame.View, _frame.Projection);
        var sky = cam.ClearFlags == CameraClearFlags.Skybox && cam.ReplacementShader == null ? _service.Settings.Skybox : null;
        if (_recording != null && cam.IsMain && cam.ReplacementShader == null) RecordCamera(_recording);
        // A sky that tests depth goes after the opaque scene, so only the pixels it shows are
        // shaded; into a target without a depth buffer it would cover everything, so it goes first.
        var skyLast = sky != null && sky.Shader.Passes[0].State.DepthTest && (sceneTarget == null || sceneTarget.DepthBits > 0);
        if (sky != null && !skyLast) DrawSky(sky);
        DrawOpaque(cam);
        _recordInto = null;
        if (skyLast) DrawSky(sky!);
        DrawTransparent(cam);
        EndTarget(sceneTarget);
        if (_softDepth != null)
        {
            RenderTexture.ReleaseTemporary(_softDepth);
            _softDepth = null;
        }

        if (_outlined.Count > 0 && cam.ReplacementShader == null) DrawOutline(sceneTarget, width, height);

        if (effects.Count > 0)
        {
            var source = sceneTarget!;
            for (var i = 0; i < effects.Count; i++)
            {
                var last = i == effects.Count - 1;
                var destination = last ? output : RenderTexture.GetTemporary(width, height, 0);
                try
                {
                    effects[i].OnRenderImage(source, destination);
                }
                catch (Exception e)
                {
                    _service.Log(e, effects[i]);
                }

                RenderTexture.ReleaseTemporary(source);
                source = destination!;
            }
        }

        if (pass.Offscreen)
        {
            // Bilinear up to the window, the cheapest pass of the frame at any scale, or smoothed at full scale.
            Blit(output!, null, pass.Smoothed ? _fxaaMaterial : null, 0);
            RenderTexture.ReleaseTemporary(output!);
        }

        ResetState();
    }

    private void RecordCamera(FrameRecording recording)
    {
        var s = _service.Settings;
        var sun = _service.Sun;
        recording.View = _frame.View;
        recording.Projection = _frame.Projection;
        recording.CameraPosition = _frame.Position;
        recording.LightDirection = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        recording.LightColor = sun != null ? Vec3(sun.Color) * sun.Intensity : Vector3.Zero;
        recording.AmbientSky = Vec3(s.AmbientSkyColor);
        recording.AmbientGround = Vec3(s.AmbientGroundColor);
        recording.FogColor = Vec3(s.FogColor);
        recording.FogRange = s.Fog ? new Vector2(s.FogStartDistance, s.FogEndDistance) : new Vector2(1e6f, 2e6f);
        _recordInto = recording.Opaque;
    }

    private void Record(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices, in Matrix4x4 world, Material? material) =>
        _recordInto!.Add(new FrameRecording.Draw(positions.ToArray(), normals.ToArray(), indices.ToArray(), world, material?.Color ?? Color.White));

    private void SetupFrame(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        var aspect = height > 0 ? (float)width / height : 1f;
        _frame.View = Projection.View(t.Position, t.Rotation);
        _frame.Projection = Projection.Perspective(cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        _frame.ViewProjection = _frame.View * _frame.Projection;
        _frame.Position = t.Position;
        _frame.Right = t.Right;
        _frame.Up = t.Up;
        _frame.Forward = t.Forward;
        _frame.Width = width;
        _frame.Height = height;
        _frame.Near = cam.NearClipPlane;
        _frame.Far = cam.FarClipPlane;
        _frameStamp++;
    }

    private void Collect(Camera cam, List<Renderer> renderers)
    {
        var started = Stopwatch.GetTimestamp();
        _opaque.Clear();
        _transparent.Clear();
        _outlined.Clear();
        var frustum = Frustum.FromViewProjection(_frame.ViewProjection);
        var mask = cam.CullingMask;
        var outlineLayers = _service.Settings.OutlineLayers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = r.SceneObject.Layer;
            if (!mask.Contains(layer)) continue;
            if (r is MeshRenderer { Mesh: null }) continue;
            if (!frustum.Intersects(r.WorldBounds))
            {
                _service.Stats.CulledRenderers++;
                continue;
            }

            // Opaque front to back (less overdraw), transparent back to front (correct blending).
            var depth = Vector3.Dot(r.WorldBounds.Center - _frame.Position, _frame.Forward);
            if (r is SpriteRenderer || (r.SharedMaterial?.RenderQueue ?? 0) >= TransparentQueue) _transparent.Add(r, -depth);
            else _opaque.Add(r, depth);
            if (outlineLayers.Contains(layer) && r is MeshRenderer) _outlined.Add(r);
        }

        _opaque.Sort();
        _transparent.Sort();
        _service.Stats.CullSortMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void DrawRenderer(Renderer r, Camera cam)
    {
        if (r is not MeshRenderer mr || mr.Mesh == null) return;
        var materials = mr.SharedMaterials;
        var world = mr.DrawMatrix;
        for (var m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            if (material == null) continue;
            if (cam.ReplacementShader != null)
            {
                var sub = cam.ReplacementShader.FindReplacement(material.Shader, cam.ReplacementTag!);
                if (sub == null) continue;
                for (var p = 0; p < sub.Passes.Count; p++) DrawMesh(mr.Mesh, material, sub.Passes[p], world, mr.ReceiveShadows);
            }
            else
            {
                var passes = material.Shader.Passes;
                for (var p = 0; p < passes.Count; p++) DrawMesh(mr.Mesh, material, passes[p], world, mr.ReceiveShadows);
            }
        }
    }

    /// <summary>
    /// The opaque list front to back. Without a replacement shader, renderers of one small mesh
    /// and one material go into batches by material, drawn after the rest of the list.
    /// </summary>
    private void DrawOpaque(Camera cam)
    {
        if (cam.ReplacementShader != null)
        {
            for (var i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i], cam);
            return;
        }

        _batcher.BeginPass(positionsOnly: false);
        for (var i = 0; i < _opaque.Count; i++)
        {
            var r = _opaque[i];
            if (r is MeshRenderer { Mesh: { } mesh } mr && Batchable(mr, mesh))
            {
                var world = mr.DrawMatrix;
                _batcher.Add(Detailed(mesh, world), world, mr.SharedMaterials[0], mr.ReceiveShadows);
            }
            else
            {
                DrawRenderer(r, cam);
            }
        }

        DrawBatches(null);
    }

    /// <summary>The mesh to draw at this distance: its low-detail copy where that cannot be told from it.</summary>
    private Mesh Detailed(Mesh mesh, in Matrix4x4 world)
    {
        if (mesh.LowDetail is not { } low) return mesh;
        var distance = _orthographicDetail ? 1f : MathF.Max(Vector3.Distance(world.Translation, _frame.Position), 0.01f);
        var pixels = mesh.RoundRadius * MeshShapes.LargestScale(world) * _pixelsPerMetre / distance;
        if (pixels >= LowDetailPixels) return mesh;
        if (pixels >= FarDetailPixels || low.LowDetail is not { } far) return low;
        return pixels < DistantDetailPixels && far.LowDetail is { } distant ? distant : far;
    }

    /// <summary>
    /// One material whose passes all test and write depth with the usual blending: such draws
    /// come out the same in any order, so they may be joined.
    /// </summary>
    private static bool Batchable(MeshRenderer r, Mesh mesh)
    {
        if (!MeshBatcher.Accepts(mesh)) return false;
        var materials = r.SharedMaterials;
        if (materials.Length != 1 || materials[0] is not { } material) return false;
        var passes = material.Shader.Passes;
        for (var p = 0; p < passes.Count; p++)
        {
            var st = passes[p].State;
            if (!st.DepthTest || !st.DepthWrite || st.Blend is not (Engine.Rendering.BlendMode.Opaque or Engine.Rendering.BlendMode.Alpha)) return false;
        }

        return true;
    }

    /// <summary>Uploads and draws the current pass's batches: with their materials' passes, or all with <paramref name="depthPass"/>.</summary>
    private void DrawBatches(ShaderPass? depthPass)
    {
        for (var i = 0; i < _batcher.Count; i++)
        {
            var batch = _batcher[i];
            if (batch.VertexCount == 0) continue;
            var before = Stopwatch.GetTimestamp();
            batch.Upload();
            _service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
            _service.Stats.BatchedRenderers += batch.Parts;
            _service.Stats.Batches++;
            if (_recordInto != null) Record(batch.Positions, batch.PositionsOnly ? default : batch.Normals, batch.Indices, Matrix4x4.Identity, batch.Material);
            if (depthPass != null)
            {
                DrawGpu(ref batch.Gpu!.Handle, batch.TriangleCount, null, depthPass, Matrix4x4.Identity, false);
                continue;
            }

            var passes = batch.Material!.Shader.Passes;
            for (var p = 0; p < passes.Count; p++) DrawGpu(ref batch.Gpu!.Handle, batch.TriangleCount, batch.Material, passes[p], Matrix4x4.Identity, batch.ReceiveShadows);
        }
    }

    private void DrawMesh(Mesh mesh, Material? material, ShaderPass pass, in Matrix4x4 world, bool receiveShadows)
    {
        if (_recordInto != null) Record(mesh.Vertices, material == null ? default : mesh.Normals, mesh.Indices, world, material);
        DrawGpu(ref GpuMesh.For(mesh).Handle, mesh.TriangleCount, material, pass, world, receiveShadows);
    }

    private void DrawGpu(ref Raylib_cs.Mesh handle, int triangles, Material? material, ShaderPass pass, in Matrix4x4 world, bool receiveShadows)
    {
        var program = GpuProgram.For(pass);
        if (program == null) return;
        ApplyState(pass.State);
        ref var scratch = ref GpuContext.Scratch;
        program.BindMaterial(material, _service.Globals, ref scratch);
        SetFrameUniforms(program);
        var receive = receiveShadows ? 1f : 0f;
        if (program.Frame.ReceiveShadows >= 0) Rlgl.SetUniform(program.Frame.ReceiveShadows, &receive, (int)ShaderUniformDataType.Float, 1);
        if (program.ShadowMapLoc >= 0) scratch.Maps[GpuProgram.ShadowSlot].Texture.Id = _shadowMap is { IsCurrent: true } sm ? sm.DepthBuffer : Texture2D.White.BindableId();
        var before = Stopwatch.GetTimestamp();
        Raylib.DrawMesh(handle, scratch, Projection.ToRaylib(world));
        _service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        _service.Stats.DrawCalls++;
        _service.Stats.Triangles += triangles;
    }

    private void SetFrameUniforms(GpuProgram program)
    {
        if (program.FrameStamp == _frameStamp) return;
        program.FrameStamp = _frameStamp;
        var f = program.Frame;
        var s = _service.Settings;
        var sun = _service.Sun;
        var lightDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var lightColor = sun != null ? Vec3(sun.Color) * sun.Intensity : Vector3.Zero;
        SetVec3(f.CameraPosition, _frame.Position);
        SetVec3(f.LightDirection, lightDir);
        SetVec3(f.LightColor, lightColor);
        SetVec3(f.AmbientSky, Vec3(s.AmbientSkyColor));
        SetVec3(f.AmbientGround, Vec3(s.AmbientGroundColor));
        SetVec4(f.FogColor, new Vector4(Vec3(s.FogColor), 1f));
        SetVec4(f.FogParams, new Vector4(s.FogStartDistance, s.FogEndDistance, s.Fog ? 1f : 0f, 0f));
        SetVec4(f.ScreenParams, new Vector4(_frame.Width, _frame.Height, 1f / Math.Max(_frame.Width, 1), 1f / Math.Max(_frame.Height, 1)));
        SetVec4(f.DepthParams, new Vector4(_frame.Near, _frame.Far, 1f / MathF.Max(s.SoftParticleDistance, 1e-3f), _softDepth != null ? 1f : 0f));
        if (f.Time >= 0)
        {
            var t = Time.TimeSinceStart;
            Rlgl.SetUniform(f.Time, &t, (int)ShaderUniformDataType.Float, 1);
        }

        if (f.InverseViewProjection >= 0)
        {
            Matrix4x4.Invert(_frame.ViewProjection, out var inv);
            Rlgl.SetUniformMatrix(f.InverseViewProjection, Projection.ToRaylib(inv));
        }

        if (f.ShadowMatrix >= 0) Rlgl.SetUniformMatrix(f.ShadowMatrix, Projection.ToRaylib(_shadowMatrix));
        if (f.ShadowParams >= 0)
        {
            var mode = !_shadowsOn || sun == null ? 0f : sun.Shadows == LightShadows.Soft ? 2f : 1f;
            SetVec4(f.ShadowParams, new Vector4(sun?.ShadowStrength ?? 0f, sun?.ShadowBias ?? 0f, _shadowTexel * 1.5f, mode));
        }
    }

    private static Vector3 Vec3(Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    private void RenderShadowMap(Camera main, Light sun, List<Renderer> renderers)
    {
        var s = _service.Settings;
        var size = Math.Clamp(s.ShadowResolution, 256, 8192);
        if (_shadowMap == null || !_shadowMap.IsCurrent || _shadowMap.Width != size)
        {
            _shadowMap?.Release();
            _shadowMap = GpuRenderTarget.CreateDepthTexture(size);
        }

        var t = main.Transform;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        var lightRotation = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // The depth range stays that of the whole shadow distance, so the bias means the same depth
        // whatever the fit; only the square the map covers follows the view.
        var radius = s.ShadowDistance * 0.6f;
        var lens = new CameraLens(t.Position, t.Rotation, main.FieldOfView, main.Aspect, main.NearClipPlane, main.FarClipPlane);
        if (!ShadowFit.TryFit(lens, lightRotation, s.ShadowDistance, s.ShadowReceiversFromY, s.ShadowReceiversToY, size, out var centre, out var side))
        {
            // Nothing in view can take a shadow: a square round the view, snapped to whole texels.
            side = 2f * radius;
            var texel0 = side / size;
            var local = Vector3.Transform(t.Position + t.Forward * (s.ShadowDistance * 0.5f), Quaternion.Inverse(lightRotation));
            local = new Vector3(MathF.Round(local.X / texel0) * texel0, MathF.Round(local.Y / texel0) * texel0, local.Z);
            centre = Vector3.Transform(local, lightRotation);
        }

        var texel = side / size;
        _shadowTexel = texel;

        var eye = centre - dir * (radius * 3f);
        var view = Projection.View(eye, lightRotation);
        var proj = Projection.Orthographic(side, side, 0.1f, radius * 6f);
        _shadowMatrix = view * proj;

        Raylib.BeginTextureMode(_shadowMap.AsRaylib());
        Rlgl.ClearScreenBuffers();
        ApplyMatrices(view, proj);
        if (_recording != null)
        {
            _recording.ShadowView = view;
            _recording.ShadowProjection = proj;
            _recording.ShadowSize = size;
            _recordInto = _recording.Shadow;
        }

        var frustum = Frustum.FromViewProjection(_shadowMatrix);
        // A caster matters only if its shadow can fall inside what the camera sees within the
        // shadow distance: its bounds swept away from the light must meet that part of the view.
        var seen = Frustum.FromViewProjection(Projection.View(t.Position, t.Rotation)
            * Projection.Perspective(main.FieldOfView, main.Aspect, main.NearClipPlane, MathF.Min(main.FarClipPlane, s.ShadowDistance)));
        var steepness = MathF.Max(MathF.Abs(dir.Y), 0.25f);
        var pass = _shadowMaterial.Shader.Passes[0];
        _batcher.BeginPass(positionsOnly: true);
        _pixelsPerMetre = 1f / texel;
        _orthographicDetail = true;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true, Mesh: { } mesh } r) continue;
            if (!main.CullingMask.Contains(r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            var reach = dir * (b.Size.Length() / steepness);
            if (!seen.Intersects(new Bounds(Vector3.Min(b.Min, b.Min + reach), Vector3.Max(b.Max, b.Max + reach)))) continue;
            var world = r.DrawMatrix;
            var drawn = Detailed(mesh, world);
            if (MeshBatcher.Accepts(drawn)) _batcher.Add(drawn, world, null, false);
            else DrawMesh(drawn, null, pass, world, false);
            _service.Stats.ShadowCasters++;
        }

        DrawBatches(pass);
        _recordInto = null;

        var flushStart = Stopwatch.GetTimestamp();
        Raylib.EndTextureMode();
        _service.Stats.DriverMs += Stopwatch.GetElapsedTime(flushStart).TotalMilliseconds;
        _shadowsOn = true;
    }

    /// <summary>The sky on a quad at the far plane: behind everything the scene has drawn, wherever it is drawn.</summary>
    private void DrawSky(Material sky)
    {
        var pass = sky.Shader.Passes[0];
        ApplyMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        DrawMesh(_fullScreenQuad, sky, pass, FarPlane, false);
        ApplyMatrices(_frame.View, _frame.Projection);
        ResetState();
    }

    private void DrawTransparent(Camera cam)
    {
        // Meshes with transparent materials and sprites, back to front, then particle systems.
        _blendOpaquePasses = true;
        for (var i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            if (r is SpriteRenderer sr)
            {
                DrawSprite(sr, cam);
                continue;
            }

            CloseSprites();
            DrawRenderer(r, cam);
        }

        CloseSprites();
        _blendOpaquePasses = false;

        var particles = _service.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.ParticleCount == 0 || !cam.CullingMask.Contains(p.SceneObject.Layer)) continue;
            DrawParticles(p, cam);
        }

        ResetState();
    }

    /// <summary>The pass a batched material draws with: its own, or under a replacement shader the matching sub-shader's (null: not drawn).</summary>
    private static ShaderPass? BatchPass(Camera cam, Material material)
    {
        if (cam.ReplacementShader == null) return material.Shader.Passes[0];
        return cam.ReplacementShader.FindReplacement(material.Shader, cam.ReplacementTag!)?.Passes[0];
    }

    private bool BeginBatch(Material material, Texture? texture, ShaderPass pass)
    {
        var program = GpuProgram.For(pass);
        if (program == null) return false;
        ApplyState(pass.State);
        program.BindMaterial(material, _service.Globals, ref GpuContext.Scratch);
        SetFrameUniforms(program);
        var tex = (texture ?? material.MainTexture ?? Texture2D.White).BindableId();
        Rlgl.SetShader(program.Handle.Id, program.Handle.Locs);
        if (program.Frame.SceneDepth >= 0) BindSceneDepth(program);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        return true;
    }

    /// <summary>
    /// The scene's depth on a texture unit of its own, which raylib's batches never touch (they
    /// use unit 0 and their extra samplers the four after it).
    /// </summary>
    private void BindSceneDepth(GpuProgram program)
    {
        var id = _softDepth?.BindableId() ?? Texture2D.White.BindableId();
        Rlgl.ActiveTextureSlot(SceneDepthUnit);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
        // Switching raylib's batch shader may have drawn the last batch, which leaves no program in use.
        Rlgl.EnableShader(program.Handle.Id);
        var unit = SceneDepthUnit;
        // As an int: this binding's sampler type number is not the native library's.
        Rlgl.SetUniform(program.Frame.SceneDepth, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private void EndBatch()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        var before = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        _service.Stats.DrawCalls++;
    }

    private void DrawParticles(ParticleSystem system, Camera cam)
    {
        var material = system.Material ?? _particleMaterial;
        var pass = BatchPass(cam, material);
        if (pass == null || !BeginBatch(material, null, pass)) return;
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var right = _frame.Right;
        var up = _frame.Up;
        foreach (ref readonly var p in system.Particles)
        {
            system.Evaluate(p, out var color, out var size);
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Quad(centre, right * (size * 0.5f), up * (size * 0.5f), color, Vector2.Zero, Vector2.One);
        }

        _service.Stats.Particles += system.ParticleCount;
        _service.Stats.Triangles += system.ParticleCount * 2;
        EndBatch();
    }

    // The sprite batch left open: sprites in a row with the same material, texture and pass
    // (the faces of a crowd) go into one draw call.
    private Material? _openSpriteMaterial;
    private Texture? _openSpriteTexture;
    private ShaderPass? _openSpritePass;
    private int _openSpriteVersion;

    private void CloseSprites()
    {
        if (_openSpritePass == null) return;
        EndBatch();
        _openSpriteMaterial = null;
        _openSpriteTexture = null;
        _openSpritePass = null;
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var material = sr.SharedMaterial ?? _spriteMaterial;
        var pass = BatchPass(cam, material);
        if (pass == null) return;
        var texture = SpriteRenderer.TextureOf(sprite);
        if (pass != _openSpritePass || texture != _openSpriteTexture || !ReferenceEquals(material, _openSpriteMaterial) || material.Version != _openSpriteVersion)
        {
            CloseSprites();
            if (!BeginBatch(material, texture, pass)) return;
            _openSpriteMaterial = material;
            _openSpriteTexture = texture;
            _openSpritePass = pass;
            _openSpriteVersion = material.Version;
        }

        var t = sr.Transform;
        var scale = t.LossyScale;
        var size = sr.Size;
        var right = sr.Billboard ? _frame.Right : t.Right;
        var up = sr.Billboard ? _frame.Up : t.Up;
        var halfX = right * (size.X * scale.X * 0.5f);
        var halfY = up * (size.Y * scale.Y * 0.5f);
        var pivotShift = -(right * (size.X * scale.X * (sr.Pivot.X - 0.5f))) - (up * (size.Y * scale.Y * (sr.Pivot.Y - 0.5f)));
        var (uvMin, uvMax) = sr.UvRect;
        if (sr.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (sr.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        Quad(t.Position + pivotShift, halfX, halfY, sr.Color, uvMin, uvMax);
        _service.Stats.Triangles += 2;
    }

    /// <summary>One quad into the batch, counter-clockwise as seen along −<paramref name="halfUp"/> × <paramref name="halfRight"/>.</summary>
    private static void Quad(Vector3 c, Vector3 halfRight, Vector3 halfUp, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        Rlgl.CheckRenderBatchLimit(4);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var p0 = c - halfRight - halfUp;
        var p1 = c + halfRight - halfUp;
        var p2 = c + halfRight + halfUp;
        var p3 = c - halfRight + halfUp;
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    private bool WantsSoftParticles(Camera cam)
    {
        if (!_service.Settings.SoftParticles || cam.ReplacementShader != null) return false;
        var particles = _service.Particles;
        for (var i = 0; i < particles.Count; i++)
            if (particles[i].ParticleCount > 0 && cam.CullingMask.Contains(particles[i].SceneObject.Layer)) return true;
        return false;
    }

    /// <summary>
    /// The opaque scene's depth at half resolution, for particles to fade against: drawn before
    /// the scene, because a depth buffer cannot be read while it is being drawn into.
    /// </summary>
    private RenderTexture DrawSceneDepth(Camera cam, int width, int height)
    {
        var depth = RenderTexture.GetTemporary(Math.Max(1, width / 2), Math.Max(1, height / 2), 24);
        // Packed depth must not be blended between texels.
        depth.Filter = FilterMode.Point;
        BeginTarget(depth);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        ApplyMatrices(_frame.View, _frame.Projection);
        var pass = _sceneDepth.Shader.Passes[0];
        _batcher.BeginPass(positionsOnly: true);
        // A particle fades only against a surface within the fade distance behind it; a surface in
        // front hides it anyway, one farther behind leaves it whole, as the cleared depth does. So
        // only what meets the particles' reach needs to be in the texture.
        var reach = ParticleReach(cam);
        // The texture is half the target's size: facets may be twice as coarse.
        var pixelsPerMetre = _pixelsPerMetre;
        _pixelsPerMetre *= 0.5f;
        for (var i = 0; i < _opaque.Count; i++)
        {
            if (_opaque[i] is not MeshRenderer { Mesh: { } mesh } r) continue;
            if (!r.WorldBounds.Overlaps(reach)) continue;
            var world = r.DrawMatrix;
            var drawn = Detailed(mesh, world);
            if (MeshBatcher.Accepts(drawn)) _batcher.Add(drawn, world, null, false);
            else DrawMesh(drawn, null, pass, world, false);
        }

        DrawBatches(pass);
        _pixelsPerMetre = pixelsPerMetre;
        EndTarget(depth);
        return depth;
    }

    /// <summary>The box around every live particle this camera draws, grown by its half size and the soft-particle fade distance.</summary>
    private Bounds ParticleReach(Camera cam)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var fade = _service.Settings.SoftParticleDistance;
        var particles = _service.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            if (system.ParticleCount == 0 || !cam.CullingMask.Contains(system.SceneObject.Layer)) continue;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            // A local system's particles grow with its scale.
            var scale = local ? MeshShapes.LargestScale(toWorld) : 1f;
            foreach (ref readonly var p in system.Particles)
            {
                system.Evaluate(p, out _, out var size);
                var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var grow = new Vector3(size * scale * 0.5f + fade);
                min = Vector3.Min(min, centre - grow);
                max = Vector3.Max(max, centre + grow);
            }
        }

        return new Bounds(min, max);
    }

    private void DrawOutline(RenderTexture? sceneTarget, int width, int height)
    {
        var mask = RenderTexture.GetTemporary(width, height, 0, RenderTextureFormat.R8);
        BeginTarget(mask);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        ApplyMatrices(_frame.View, _frame.Projection);
        var pass = _outlineMask.Shader.Passes[0];
        for (var i = 0; i < _outlined.Count; i++)
            if (_outlined[i] is MeshRenderer { Mesh: { } mesh } r) DrawMesh(mesh, null, pass, r.DrawMatrix, false);
        EndTarget(mask);
        var s = _service.Settings;
        _outlineComposite.SetColor("_OutlineColor", s.OutlineColor);
        _outlineComposite.SetFloat("_OutlineWidth", s.OutlineWidth);
        // The composite reads 32 mask texels a pixel: only the pixels an outline can reach are drawn.
        var region = OutlineRegion(width, height, s.OutlineWidth + 2f);
        if (region.Width > 0 && region.Height > 0) BlitQuad(mask, sceneTarget, _outlineComposite, 0, Matrix4x4.Identity, region);
        RenderTexture.ReleaseTemporary(mask);
    }

    /// <summary>
    /// The pixels (from the bottom-left) of the outlined renderers' bounds on screen, widened by
    /// <paramref name="margin"/>; the whole image when one reaches behind the camera.
    /// </summary>
    private Rect OutlineRegion(int width, int height, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < _outlined.Count; i++)
        {
            var b = _outlined[i].WorldBounds;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), _frame.ViewProjection);
                if (clip.W <= 1e-4f) return new Rect(0, 0, width, height);
                var ndc = new Vector2(clip.X, clip.Y) / clip.W;
                var pixel = new Vector2((ndc.X * 0.5f + 0.5f) * width, (ndc.Y * 0.5f + 0.5f) * height);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }
        }

        min = Vector2.Max(min - new Vector2(margin), Vector2.Zero);
        max = Vector2.Min(max + new Vector2(margin), new Vector2(width, height));
        if (max.X <= min.X || max.Y <= min.Y) return default;
        return Rect.FromMinMax(new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y)), new Vector2(MathF.Ceiling(max.X), MathF.Ceiling(max.Y)));
    }

    private static readonly Matrix4x4 FarPlane = Matrix4x4.CreateTranslation(0f, 0f, 1f);

    public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) =>
        BlitQuad(source, destination, material, pass, Matrix4x4.Identity);

    /// <summary>A blit that covers only <paramref name="pixels"/> of the destination (from its bottom-left); texture coordinates still run 0..1 over that region.</summary>
    public void BlitRegion(Texture source, RenderTexture? destination, Material material, int pass, Rect pixels)
    {
        var width = destination?.Width ?? Raylib.GetScreenWidth();
        var height = destination?.Height ?? Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0 || pixels.Width <= 0 || pixels.Height <= 0) return;
        // The unit quad spans -1..1; scale and move it onto the region in clip space.
        var sx = pixels.Width / width;
        var sy = pixels.Height / height;
        var cx = (pixels.X + pixels.Width * 0.5f) / width * 2f - 1f;
        var cy = (pixels.Y + pixels.Height * 0.5f) / height * 2f - 1f;
        BlitQuad(source, destination, material, pass, Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateTranslation(cx, cy, 0f));
    }

    /// <param name="scissor">When it has an area, only these destination pixels (from the bottom-left) are drawn.</param>
    private void BlitQuad(Texture source, RenderTexture? destination, Material? material, int pass, in Matrix4x4 quad, Rect scissor = default)
    {
        var m = material ?? _copyMaterial;
        if ((uint)pass >= (uint)m.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{m.Shader.Name}' has {m.Shader.PassCount} passes; pass {pass} does not exist.");
        m.SetTexture(Material.MainTexId, source);
        m.SetVector(MainTexTexelSizeId, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        BeginTarget(destination);
        ApplyMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        var scissored = scissor.Width > 0 && scissor.Height > 0;
        if (scissored)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)scissor.X, (int)scissor.Y, (int)scissor.Width, (int)scissor.Height);
        }

        DrawMesh(_fullScreenQuad, m, m.Shader.Passes[pass], quad, false);
        if (scissored) Rlgl.DisableScissorTest();
        EndTarget(destination);
        ResetState();
        // A blit made after the cameras (an overlay pass of the render phase) must leave the
        // screen-space matrices that canvases and overlays drawn after it expect.
        if (!_renderingCameras) RestoreScreenSpace();
    }

    private static readonly int MainTexTexelSizeId = Shader.PropertyToId("_MainTex_TexelSize");

    public void Clear(RenderTexture target, Color color)
    {
        BeginTarget(target);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
        EndTarget(target);
    }

    private static void BeginTarget(RenderTexture? target)
    {
        var gpu = target?.Target();
        if (gpu != null)
        {
            Raylib.BeginTextureMode(gpu.AsRaylib());
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void EndTarget(RenderTexture? target)
    {
        var before = Stopwatch.GetTimestamp();
        if (target?.Target() != null) Raylib.EndTextureMode();
        else Rlgl.DrawRenderBatchActive();
        _service.Stats.DriverMs += Stopwatch.GetElapsedTime(before).TotalMilliseconds;
    }

    private static void ClearFor(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                var (r, g, b, a) = cam.BackgroundColor.ToBytes();
                Rlgl.ClearColor(r, g, b, a);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void ApplyMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(Projection.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Projection.ToRaylib(view));
    }

    /// <summary>
    /// Opaque passes draw without blending: under a software renderer blending reads back every
    /// pixel a draw covers, and an opaque surface's alpha is 1 anyway. In the transparent list
    /// an opaque pass still blends by alpha, so a material moved to a transparent queue keeps
    /// fading by its colour's alpha.
    /// </summary>
    private bool _blendOpaquePasses;

    private void ApplyState(in ShaderRenderState s)
    {
        if (s.Blend == Engine.Rendering.BlendMode.Opaque && !_blendOpaquePasses)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(s.Blend switch
            {
                Engine.Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                Engine.Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
                _ => Raylib_cs.BlendMode.Alpha,
            });
        }

        switch (s.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
        }

        if (s.DepthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (s.DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    private void ResetState() => ApplyState(new ShaderRenderState(Engine.Rendering.BlendMode.Alpha, CullMode.Back, true, false));

    public void Dispose()
    {
        _shadowMap?.Release();
        _shadowMap = null;
    }
}
