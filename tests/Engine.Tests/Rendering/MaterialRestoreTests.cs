/*
 * Contrasts two ways of writing saved state back into a material: RestoreFrom brings back shader,
 * queue and the exact property set, while CopyPropertiesFromMaterial only overlays values.
 */
namespace Engine.Tests.Rendering;

public sealed class MaterialRestoreTests
{
    [Fact]
    public void Restoring_from_a_saved_copy_undoes_values_set_since_including_new_ones()
    {
        var m = new Material("Engine/Lit", "Wall") { Color = Color.Red, RenderQueue = 2000 };
        var saved = new Material(m);
        m.Color = Color.Blue;
        m.SetColor("_EmissionColor", Color.White);
        m.Shader = Shader.Get("Engine/Unlit");
        m.RenderQueue = 3000;

        m.RestoreFrom(saved);

        Assert.Equal(Color.Red, m.Color);
        // The entry was added after the copy was taken, so restoring has to remove it, not reset
        // it.
        Assert.DoesNotContain("_EmissionColor", m.PropertyNames);
        Assert.Equal(("Engine/Lit", 2000), (m.Shader.Name, m.RenderQueue));

        // Copying properties, by contrast, keeps what the copy lacks.
        m.SetColor("_EmissionColor", Color.White);
        m.CopyPropertiesFromMaterial(saved);
        Assert.Contains("_EmissionColor", m.PropertyNames);
    }
}
