/*
 * Replays one recorded frame with meshes, shaders and a shadow map of its own. The constructor
 * does the costly work once: it uploads a mesh for each recorded draw, builds both shaders and the
 * depth framebuffer, and sets the uniforms that hold for the whole frame. DrawFrame can then be
 * repeated, first filling the shadow map from the light and then drawing the lit meshes that
 * sample it. Construction, drawing and Dispose all need raylib's window and its graphics context
 * to be alive.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The floor the benchmarks measure the renderer against: a recorded frame
/// (<see cref="FrameRecording"/>) drawn again through raw Raylib calls, with nothing of the engine
/// between them and the driver. The same draw calls, triangles and window: a shadow map of the
/// same size filled by a depth-only shader, then every opaque call with one lit shader (sun,
/// hemisphere ambient, 3×3 filtered shadow, fog), into the window. Nothing else: no sky,
/// particles, glow, outline, canvases or render scale.
/// </summary>
internal sealed unsafe class RawFrameFloor : IDisposable
{
    /// <summary>
    /// raylib finds vertexPosition, vertexNormal, mvp and matModel by these names when it loads a
    /// shader, and DrawMesh fills the matrices; a renamed one would no longer be set.
    /// </summary>
    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The shadow framebuffer has only a depth attachment, so this colour is stored nowhere; the
    /// depth comes from the rasteriser.
    /// </summary>
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 shadowMatrix;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 shadowPos;
        void main()
        {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            worldNormal = normalize(mat3(matModel) * vertexNormal);
            shadowPos = shadowMatrix * w;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light's clip space runs from -1 to 1 and is mapped to 0 to 1 for the lookup. Nine depth
    /// comparisons are averaged, so six lit texels give 0.67, and the 0.002 bias keeps a surface
    /// from shadowing itself. Diffuse is 1 facing the sun, 0.2 side-on and 0 once the dot product
    /// falls to -0.25. With a fogRange of (10, 50), a point 30 away is half fogged.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 shadowPos;
        uniform vec4 color;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform vec2 shadowTexel;
        uniform sampler2D shadowMap;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 s = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += s.z - 0.002 <= texture(shadowMap, s.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            lit /= 9.0;
            float diffuse = max(dot(n, -lightDir) * 0.8 + 0.2, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 c = color.rgb * (ambient + lightColor * diffuse * lit);
            float fog = clamp((distance(worldPos, cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), 1.0);
        }
        """;

    private readonly FrameRecording _frame;
    /// <summary>
    /// One uploaded mesh for each recorded draw, owned here until Dispose; geometry recorded twice
    /// is uploaded twice.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World, Vector4 Color)> _opaque = [];
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)> _shadow = [];
    private readonly Raylib_cs.Shader _depth;
    private readonly Raylib_cs.Shader _lit;
    private readonly uint _shadowFramebuffer;
    private readonly uint _shadowTexture;
    private readonly int _colorLoc;
    private Raylib_cs.Material _depthMaterial;
    private Raylib_cs.Material _litMaterial;

    public RawFrameFloor(FrameRecording frame)
    {
        // The draw lists, matrices and shadow size are all read below, so a recording that is not
        // complete cannot be used.
        if (!frame.Complete) throw new ArgumentException("The frame has not been recorded yet.", nameof(frame));
        _frame = frame;
        // The depth shader reads positions only, so the casters are uploaded without normals.
        foreach (var d in frame.Shadow) _shadow.Add((Upload(d, normals: false), d.World));
        foreach (var d in frame.Opaque) _opaque.Add((Upload(d, normals: true), d.World, new Vector4(d.Color.R, d.Color.G, d.Color.B, d.Color.A)));

        _depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _colorLoc = Raylib.GetShaderLocation(_lit, "color");

        _shadowFramebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        // The last argument asks for a texture and not a renderbuffer, because the lit shader has
        // to sample it.
        _shadowTexture = Rlgl.LoadTextureDepth(frame.ShadowSize, frame.ShadowSize, false);
        Rlgl.FramebufferAttach(_shadowFramebuffer, _shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        // The shadow map is bound in material slot 1 (the specular map's) and read through the lit shader's sampler.
        _lit.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = Raylib.GetShaderLocation(_lit, "shadowMap");
        // Wraps the framebuffer's depth texture without taking ownership; DrawMesh binds it for
        // each lit draw because its id is not zero.
        _litMaterial.Maps[1].Texture = new Raylib_cs.Texture2D { Id = _shadowTexture, Width = frame.ShadowSize, Height = frame.ShadowSize, Mipmaps = 1 };

        // View comes first, as System.Numerics multiplies row vectors. DrawFrame fills the map
        // with the same two matrices, which is what makes the stored and the compared depths
        // agree.
        var shadowMatrix = frame.ShadowView * frame.ShadowProjection;
        // A shader program keeps its uniforms between draws, so these are set once and not in each
        // frame.
        Raylib.SetShaderValueMatrix(_lit, Raylib.GetShaderLocation(_lit, "shadowMatrix"), Projection.ToRaylib(shadowMatrix));
        SetVec3("lightDir", Vector3.Normalize(frame.LightDirection));
        SetVec3("lightColor", frame.LightColor);
        SetVec3("ambientSky", frame.AmbientSky);
        SetVec3("ambientGround", frame.AmbientGround);
        SetVec3("fogColor", frame.FogColor);
        SetVec3("cameraPos", frame.CameraPosition);
        var fog = frame.FogRange;
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogRange"), &fog, ShaderUniformDataType.Vec2);
        // The step from one shadow texel to the next in texture coordinates: 1/2048 for a map 2048
        // wide.
        var texel = new Vector2(1f / frame.ShadowSize);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "shadowTexel"), &texel, ShaderUniformDataType.Vec2);
    }

    public int DrawCalls => _shadow.Count + _opaque.Count;

    public int Triangles => FrameRecording.Triangles(_frame.Shadow) + FrameRecording.Triangles(_frame.Opaque);

    /// <summary>
    /// Draws the recorded frame into the window and shows it (raylib's own frame wait is off in the
    /// window host); with <paramref name="screenshot"/>, writes a PNG of it first.
    /// </summary>
    public void DrawFrame(string? screenshot = null)
    {
        Raylib.BeginDrawing();
        var (r, g, b, a) = _frame.ClearColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));

        // Sends whatever raylib has batched to the window before the framebuffer changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFramebuffer);
        // The viewport does not follow the framebuffer, so it is set by hand here and again for
        // the window.
        Rlgl.Viewport(0, 0, _frame.ShadowSize, _frame.ShadowSize);
        Rlgl.ClearScreenBuffers();
        // DrawMesh builds mvp from rlgl's current matrices, so the light's must be in place before
        // the loop, and the camera's before the next one.
        Rlgl.SetMatrixProjection(Projection.ToRaylib(_frame.ShadowProjection));
        Rlgl.SetMatrixModelView(Projection.ToRaylib(_frame.ShadowView));
        // OpenGL writes no depth while the depth test is off, so without this the shadow map would
        // stay as cleared. It stays on for the opaque draws too.
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        foreach (var (mesh, world) in _shadow) Raylib.DrawMesh(mesh, _depthMaterial, Projection.ToRaylib(world));
        Rlgl.DisableFramebuffer();

        // The render size is in real pixels, which differs from the screen size on a high-DPI
        // window.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(Projection.ToRaylib(_frame.Projection));
        Rlgl.SetMatrixModelView(Projection.ToRaylib(_frame.View));
        foreach (var (mesh, world, color) in _opaque)
        {
            // C# does not allow the address of a foreach variable to be taken, hence the local
            // copy.
            var c = color;
            // The one uniform that changes from draw to draw; it must be set before the DrawMesh
            // that uses it.
            Raylib.SetShaderValue(_lit, _colorLoc, &c, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(mesh, _litMaterial, Projection.ToRaylib(world));
        }

        // Blending was turned off before the shadow draws; raylib's own drawing expects it on.
        Rlgl.EnableColorBlend();
        // EndDrawing swaps the buffers, so the picture is taken while this frame is still in the
        // back buffer.
        if (screenshot != null) FramebufferScreenshot.Write(screenshot);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Looks the location up by name on each call; only the constructor uses it, so DrawFrame does
    /// not pay for the lookup.
    /// </summary>
    private void SetVec3(string name, Vector3 value) =>
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, name), &value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Copies the recorded arrays into memory that raylib allocates, since UnloadMesh later frees
    /// it along with the GPU buffers. Three indices make a triangle, so 36 indices count as 12.
    /// </summary>
    private static Raylib_cs.Mesh Upload(FrameRecording.Draw d, bool normals)
    {
        var m = new Raylib_cs.Mesh { VertexCount = d.Positions.Length, TriangleCount = d.Indices.Length / 3 };
        m.AllocVertices();
        m.AllocIndices();
        // Vector3 is three packed floats, the layout raylib expects for vertices, so the array is
        // copied as one block.
        fixed (Vector3* p = d.Positions) Buffer.MemoryCopy(p, m.Vertices, d.Positions.Length * sizeof(Vector3), d.Positions.Length * sizeof(Vector3));
        fixed (ushort* i = d.Indices) Buffer.MemoryCopy(i, m.Indices, d.Indices.Length * sizeof(ushort), d.Indices.Length * sizeof(ushort));
        if (normals)
        {
            m.AllocNormals();
            if (d.Normals.Length == d.Positions.Length)
                fixed (Vector3* n = d.Normals) Buffer.MemoryCopy(n, m.Normals, d.Normals.Length * sizeof(Vector3), d.Normals.Length * sizeof(Vector3));
        }

        // False asks for static buffers, as the geometry does not change after this.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _shadow) Raylib.UnloadMesh(mesh);
        foreach (var (mesh, _, _) in _opaque) Raylib.UnloadMesh(mesh);
        _shadow.Clear();
        _opaque.Clear();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_lit);
        // raylib deletes the depth attachment with the framebuffer.
        Rlgl.UnloadFramebuffer(_shadowFramebuffer);
    }
}
