/*
 * Checks that the glow versions of the lit and unlit shaders differ from their originals in the
 * RenderType tag, while pass count, fragment source, render state and property names stay equal.
 */
namespace Engine.Tests.Rendering;

public sealed class GlowShaderVariantTests
{
    [Theory]
    [InlineData("Engine/Lit", "Engine/LitGlow")]
    [InlineData("Engine/Unlit", "Engine/UnlitGlow")]
    public void Each_glow_variant_draws_as_its_original_but_is_tagged_to_glow(string original, string variant)
    {
        var o = Shader.Get(original);
        var v = Shader.Get(variant);
        Assert.Equal("Opaque", o.GetTag("RenderType"));
        Assert.Equal("Glow", v.GetTag("RenderType"));
        Assert.Equal(o.PassCount, v.PassCount);
        for (var i = 0; i < o.PassCount; i++)
        {
            Assert.Equal(o.Passes[i].FragmentSource, v.Passes[i].FragmentSource);
            Assert.Equal(o.Passes[i].State, v.Passes[i].State);
        }

        // Sorting both lists makes declaration order irrelevant; names are compared here, not
        // types or defaults.
        Assert.Equal(o.Properties.Select(p => p.Name).Order(), v.Properties.Select(p => p.Name).Order());
    }
}
