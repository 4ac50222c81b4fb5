/*
 * Feeds small shader texts to Shader.Register and checks what is read from them: sub-shaders,
 * tags, passes, render states, properties and errors. A registered shader can then be found by its
 * name, in the same way as the engine's own shaders. One test reads the structure of a shader with
 * two sub-shaders, and another uses the same text to choose between them by tag.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ShaderSourceTests
{
    /// <summary>
    /// The first sub-shader has one pass with its options written out; the second has two passes
    /// with none, which exposes the default state. _Strength gets its default of 2 from a
    /// directive, while _GlowColor and _GlowPrePassTex appear only as uniforms and must still be
    /// picked up.
    /// </summary>
    private const string TwoSubShaders = """
        #shader Test/Replace
        #tags RenderType=Opaque
        #property _Strength 2
        #pass blend=additive cull=off zwrite=off
        #fragment
        uniform float _Strength;
        uniform vec4 _GlowColor;
        uniform sampler2D _GlowPrePassTex;
        out vec4 finalColor;
        void main() { finalColor = _GlowColor * _Strength + texture(_GlowPrePassTex, vec2(0.0)); }
        #subshader
        #tags RenderType=Glow
        #pass
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        #pass
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(0.5); }
        """;

    [Fact]
    public void Passes_tags_states_and_uniforms_are_read_and_engine_uniforms_are_not_properties()
    {
        var s = Shader.Register(TwoSubShaders, "test.shader");
        Assert.Equal("Test/Replace", s.Name);
        Assert.Equal(2, s.SubShaders.Count);
        // GetTag, PassCount and Passes on the shader answer for the first sub-shader; the second
        // is reached through SubShaders.
        Assert.Equal("Opaque", s.GetTag("RenderType"));
        Assert.Equal(1, s.PassCount);
        Assert.Equal(2, s.SubShaders[1].Passes.Count);
        var state = s.Passes[0].State;
        // The pass line turns off depth writing but does not mention the depth test, which
        // therefore stays on.
        Assert.Equal((BlendMode.Additive, CullMode.Off, false, true), (state.Blend, state.Cull, state.DepthWrite, state.DepthTest));
        Assert.Equal(new ShaderRenderState(BlendMode.Opaque, CullMode.Back, true, true), s.SubShaders[1].Passes[0].State);

        var names = s.Passes[0].Properties.Select(p => (p.Name, p.Type)).ToList();
        // The list follows the order of the uniform declarations, and the vec4 _GlowColor is
        // reported as a colour.
        Assert.Equal([("_Strength", ShaderPropertyType.Float), ("_GlowColor", ShaderPropertyType.Color), ("_GlowPrePassTex", ShaderPropertyType.Texture)], names);
        Assert.DoesNotContain(s.Passes[0].Properties, p => p.Name is "mvp" or "matModel");
        Assert.Equal(2f, new Material(s).GetFloat("_Strength"));
        // The text has no #vertex section, so the pass must have been given a vertex source for
        // it.
        Assert.StartsWith("#version 330", s.Passes[0].VertexSource, StringComparison.Ordinal);
        Assert.Same(s, Shader.Find("Test/Replace"));
    }

    [Fact]
    public void Replacement_picks_the_sub_shader_whose_tag_matches_the_object_shader_or_none()
    {
        var replacement = Shader.Register(TwoSubShaders, "test.shader");
        var glowing = Shader.Register("#shader Test/Glowing\n#tags RenderType=Glow\n#pass\n#fragment\nout vec4 c; void main() { c = vec4(1.0); }\n", "test");
        var untagged = Shader.Register("#shader Test/Untagged\n#pass\n#fragment\nout vec4 c; void main() { c = vec4(1.0); }\n", "test");
        // The tag's value is read from the object's shader and sought among the replacement's
        // sub-shaders: Glow finds the second, Opaque the first. An object shader without the tag
        // gives null, and so does Engine/Particle, which matches neither.
        Assert.Same(replacement.SubShaders[1], replacement.FindReplacement(glowing, "RenderType"));
        Assert.Same(replacement.SubShaders[0], replacement.FindReplacement(Shader.Get("Engine/Lit"), "RenderType"));
        Assert.Null(replacement.FindReplacement(untagged, "RenderType"));
        Assert.Null(replacement.FindReplacement(Shader.Get("Engine/Particle"), "RenderType"));
    }

    /// <summary>
    /// Lines are counted from 1, so a mistake on the second line is reported as test.shader:2. A
    /// missing #fragment or #shader is matched by its wording only.
    /// </summary>
    [Theory]
    [InlineData("#shader A\n#pass\n#vertex\nvoid main(){}\n", "has no #fragment")]
    [InlineData("#shader A\nfloat x;\n", "test.shader:2: code outside")]
    [InlineData("#shader A\n#tags RenderType\n#pass\n#fragment\nvoid main(){}\n", "test.shader:2: a tag is written Key=Value")]
    [InlineData("#shader A\n#pass blend=alpha depth=off\n#fragment\nvoid main(){}\n", "test.shader:2: unknown pass option 'depth'")]
    [InlineData("#shader A\n#property _X one\n#pass\n#fragment\nvoid main(){}\n", "test.shader:2: 'one' is not a number")]
    [InlineData("#pass\n#fragment\nvoid main(){}\n", "no '#shader Name' line")]
    public void Bad_shader_files_fail_with_the_file_line_and_problem(string source, string message)
    {
        var e = Assert.Throws<FormatException>(() => Shader.Register(source, "test.shader"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Looking_up_an_unknown_shader_names_it_and_the_engine_shaders_are_always_there()
    {
        // Find answers null for an unknown name, while Get throws, so it is Get's message that has
        // to name the shader.
        Assert.Null(Shader.Find("Hidden/Blur-not-registered"));
        var e = Assert.Throws<KeyNotFoundException>(() => Shader.Get("Hidden/Blur-not-registered"));
        Assert.Contains("Hidden/Blur-not-registered", e.Message, StringComparison.Ordinal);
        foreach (var name in (string[])["Engine/Lit", "Engine/Unlit", "Engine/Sky", "Engine/Particle", "Engine/Sprite"])
            Assert.NotNull(Shader.Find(name));
        // A name has one id, so Material.ColorId must equal a fresh lookup of _Color. Two names
        // sharing an id could not be told apart.
        Assert.Equal(Shader.PropertyToId("_Color"), Material.ColorId);
        Assert.NotEqual(Shader.PropertyToId("_Color"), Shader.PropertyToId("_EmissionColor"));
        _ = Vector4.Zero;
    }
}
