namespace Engine.Rendering;

/// <summary>One vertex + fragment program of a shader. Compiled lazily on the GPU.</summary>
public sealed class ShaderPass
{
    internal ShaderPass(Shader owner, int index, string vertex, string fragment, IReadOnlyList<ShaderProperty> properties, ShaderRenderState state)
    {
        Owner = owner;
        Index = index;
        VertexSource = vertex;
        FragmentSource = fragment;
        Properties = properties;
        State = state;
    }

    public Shader Owner { get; }
    public int Index { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The uniforms of both stages, in declaration order.</summary>
    public IReadOnlyList<ShaderProperty> Properties { get; }

    public ShaderRenderState State { get; }

    internal GpuProgram? Gpu { get; set; }

    /// <summary>The GPU context generation in which compiling failed (so it is reported once, not every frame).</summary>
    internal int FailedGeneration { get; set; } = -1;
}

/// <summary>Fixed-function state a pass asks for.</summary>
public readonly record struct ShaderRenderState(BlendMode Blend = BlendMode.Opaque, CullMode Cull = CullMode.Back, bool DepthWrite = true, bool DepthTest = true);

public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,
    Multiply,
}

public enum CullMode
{
    Back,
    Front,
    Off,
}
