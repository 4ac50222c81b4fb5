/*
 * Compiles a shader pass through raylib and feeds it material values at draw time. For returns the
 * program cached on the pass, or compiles one and lets the constructor resolve each property to a
 * uniform location or a texture slot. BindMaterial then enables the program, writes its uniforms
 * and fills the caller's raylib material, so it has to run before the mesh draw that uses that
 * material. FrameLocations holds the locations of the per-camera uniforms, looked up once per
 * program.
 */
using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A compiled pass: its uniform locations, found once, and the texture slot of each sampler.
/// Mesh draws go through raylib's DrawMesh, which binds the textures of its material maps to
/// slot i and sets the uniform at <c>locs[MapAlbedo + i]</c>; each sampler of the pass is given
/// one of those slots (the cube-map slots 7–9 and slot 11, which aliases a vertex attribute, are skipped).
/// </summary>
internal sealed unsafe class GpuProgram : IGpuResource
{
    private static readonly int[] SamplerSlots = [0, 1, 2, 3, 4, 5, 6];
    /// <summary>
    /// Kept out of SamplerSlots so that a pass's own textures never take the shadow map's slot.
    /// </summary>
    public const int ShadowSlot = 10;

    private readonly Uniform[] _uniforms;
    private readonly Sampler[] _samplers;
    private Raylib_cs.Shader _shader;

    private GpuProgram(ShaderPass pass, Raylib_cs.Shader shader)
    {
        // The struct is copied before its Locs entries are edited below, but Locs is a pointer, so
        // the stored copy sees those edits too.
        _shader = shader;
        Pass = pass;
        Generation = GpuContext.Generation;
        GpuContext.Track(this);
        var uniforms = new List<Uniform>();
        var samplers = new List<Sampler>();
        // Only the slots this pass claims below may bind textures (raylib names texture0..2 by default).
        for (var i = 0; i <= ShadowSlot; i++) shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = -1;
        foreach (var p in pass.Properties)
        {
            var loc = Raylib.GetShaderLocation(shader, p.Name);
            // A negative location means the linked program has no such active uniform, for example
            // because the compiler dropped it; the property then takes up no texture slot.
            if (loc < 0) continue;
            if (p.Type == ShaderPropertyType.Texture)
            {
                if (samplers.Count >= SamplerSlots.Length) throw new InvalidOperationException($"Shader '{pass.Owner.Name}' pass {pass.Index} uses more than {SamplerSlots.Length} textures.");
                var slot = SamplerSlots[samplers.Count];
                // Slots are handed out in property order: the third sampler found gets slot 2, so
                // its location goes into the entry two after MapAlbedo.
                shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
                samplers.Add(new Sampler(p.Id, slot));
            }
            else
            {
                uniforms.Add(new Uniform(p.Id, loc, p.Type, p.Default, UniformWidth(pass, p.Name)));
            }
        }

        _uniforms = [.. uniforms];
        _samplers = [.. samplers];
        ShadowMapLoc = Raylib.GetShaderLocation(shader, "engine_ShadowMap");
        if (ShadowMapLoc >= 0) shader.Locs[(int)ShaderLocationIndex.MapAlbedo + ShadowSlot] = ShadowMapLoc;
        Frame = new FrameLocations(shader);
    }

    public ShaderPass Pass { get; }
    public int Generation { get; }
    public bool IsCurrent => Generation == GpuContext.Generation && _shader.Id != 0;
    public Raylib_cs.Shader Handle => _shader;
    public int ShadowMapLoc { get; }
    public FrameLocations Frame { get; }

    /// <summary>The stamp of the camera pass whose frame uniforms this program holds.</summary>
    public int FrameStamp { get; set; } = -1;

    /// <summary>The pass's program, compiled on first use; null (after one logged error) when it does not compile.</summary>
    public static GpuProgram? For(ShaderPass pass)
    {
        var g = pass.Gpu;
        if (g != null && g.IsCurrent) return g;
        // A failure is remembered for this generation, so a broken pass is neither recompiled nor
        // logged on each draw; a new window run tries it again.
        if (pass.FailedGeneration == GpuContext.Generation) return null;
        var shader = Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        // Raylib falls back to its default shader when compilation fails, and that one counts as
        // valid, so the id has to be compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            pass.FailedGeneration = GpuContext.Generation;
            EngineRuntime.CurrentOrNull?.LogHub.Error(
                $"Shader '{pass.Owner.Name}' pass {pass.Index} ({pass.Owner.Origin}) did not compile (raylib's log has the GL message); objects using it are not drawn.");
            return null;
        }

        g = new GpuProgram(pass, shader);
        pass.Gpu = g;
        return g;
    }

    /// <summary>Sets every property uniform from the material, then the globals, then the shader's default, and fills the texture maps.</summary>
    public void BindMaterial(Material? material, GlobalShaderValues globals, ref Raylib_cs.Material target)
    {
        // SetUniform writes to the program in use, so this one must be enabled before the loop.
        Rlgl.EnableShader(_shader.Id);
        foreach (ref readonly var u in _uniforms.AsSpan())
        {
            var value = u.Default;
            if (material != null && material.TryGetValue(u.Id, out var mv)) value = mv.Value;
            else if (globals.TryGet(u.Id, out var gv)) value = gv.Value;
            SetUniform(u, value);
        }

        // The target material is reused between draws, so ids left by the previous pass are
        // cleared first. This includes the shadow slot: a shadow map put into the maps before this
        // call is lost.
        for (var i = 0; i < 12; i++) target.Maps[i].Texture.Id = 0;
        foreach (ref readonly var s in _samplers.AsSpan())
        {
            Texture? tex = null;
            if (material != null && material.TryGetValue(s.Id, out var mv)) tex = mv.Texture;
            // A material entry without a texture still falls through to the globals, and then to
            // white. White also stands in for a texture whose bindable id is 0.
            if (tex == null && globals.TryGet(s.Id, out var gv)) tex = gv.Texture;
            tex ??= Texture2D.White;
            var id = tex.BindableId();
            target.Maps[s.Slot].Texture.Id = id != 0 ? id : Texture2D.White.BindableId();
        }

        // DrawMesh passes the colour of map 0 to the shader as its diffuse tint; white leaves the
        // result unchanged.
        target.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        target.Shader = _shader;
    }

    private static void SetUniform(in Uniform u, Vector4 v)
    {
        switch (u.Type)
        {
            case ShaderPropertyType.Float:
                Rlgl.SetUniform(u.Location, &v, (int)ShaderUniformDataType.Float, 1);
                break;
            case ShaderPropertyType.Int:
                // The cast truncates towards zero, so 2.9 is sent as 2.
                var i = (int)v.X;
                Rlgl.SetUniform(u.Location, &i, (int)ShaderUniformDataType.Int, 1);
                break;
            case ShaderPropertyType.Vector or ShaderPropertyType.Color:
                // The type sent must match the declared one, since GL rejects a vec4 write to a
                // vec3 uniform. For the narrower types only the leading components of v are read.
                var type = u.Width switch { 2 => ShaderUniformDataType.Vec2, 3 => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
                Rlgl.SetUniform(u.Location, &v, (int)type, 1);
                break;
        }
    }

    /// <summary>
    /// Finds the width by searching the source text, vertex source first. Only a declaration with
    /// one space before the name and a semicolon right after it is recognised: "vec3 _Tint;" gives
    /// 3, and anything else counts as 4.
    /// </summary>
    private static int UniformWidth(ShaderPass pass, string name)
    {
        foreach (var src in (ReadOnlySpan<string>)[pass.VertexSource, pass.FragmentSource])
        {
            if (src.Contains("vec2 " + name + ";", StringComparison.Ordinal)) return 2;
            if (src.Contains("vec3 " + name + ";", StringComparison.Ordinal)) return 3;
        }

        return 4;
    }

    /// <summary>
    /// Calling this twice is harmless, because the handle is cleared the first time. A program from
    /// an earlier generation only drops its handle, since its id could by now belong to something
    /// in the new context.
    /// </summary>
    public void ReleaseGpu()
    {
        if (_shader.Id == 0) return;
        if (Generation == GpuContext.Generation && GpuContext.IsActive)
        {
            Raylib.UnloadShader(_shader);
            GpuContext.Untrack(this);
        }

        _shader = default;
    }

    private readonly record struct Uniform(int Id, int Location, ShaderPropertyType Type, Vector4 Default, int Width);

    private readonly record struct Sampler(int Id, int Slot);
}

/// <summary>Locations of the per-camera uniforms every engine shader may read.</summary>
internal sealed class FrameLocations
{
    /// <summary>
    /// A uniform the program does not have gets location -1, which GL ignores on writes. Locations
    /// are specific to one linked program, so they cannot be shared between programs.
    /// </summary>
    public FrameLocations(Raylib_cs.Shader s)
    {
        CameraPosition = Raylib.GetShaderLocation(s, "engine_CameraPosition");
        LightDirection = Raylib.GetShaderLocation(s, "engine_LightDirection");
        LightColor = Raylib.GetShaderLocation(s, "engine_LightColor");
        AmbientSky = Raylib.GetShaderLocation(s, "engine_AmbientSky");
        AmbientGround = Raylib.GetShaderLocation(s, "engine_AmbientGround");
        FogColor = Raylib.GetShaderLocation(s, "engine_FogColor");
        FogParams = Raylib.GetShaderLocation(s, "engine_FogParams");
        ShadowMatrix = Raylib.GetShaderLocation(s, "engine_ShadowMatrix");
        ShadowParams = Raylib.GetShaderLocation(s, "engine_ShadowParams");
        InverseViewProjection = Raylib.GetShaderLocation(s, "engine_InverseViewProjection");
        Time = Raylib.GetShaderLocation(s, "engine_Time");
        ScreenParams = Raylib.GetShaderLocation(s, "engine_ScreenParams");
        ReceiveShadows = Raylib.GetShaderLocation(s, "engine_ReceiveShadows");
        SceneDepth = Raylib.GetShaderLocation(s, "engine_SceneDepth");
        DepthParams = Raylib.GetShaderLocation(s, "engine_DepthParams");
    }

    public int SceneDepth { get; }

    public int DepthParams { get; }

    public int ReceiveShadows { get; }

    public int CameraPosition { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int ShadowMatrix { get; }
    public int ShadowParams { get; }
    public int InverseViewProjection { get; }
    public int Time { get; }
    public int ScreenParams { get; }
}
