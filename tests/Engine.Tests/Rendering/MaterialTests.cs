/*
 * Checks material values, the copies renderers make of them, global shader values, pooled render
 * targets, and texture and sprite pixel data, all on a host without a window. xUnit builds a new
 * instance of the class for each test and disposes it afterwards, so each test gets its own host
 * and no global or pooled value carries over through it. The tests create their objects while that
 * host is alive, and only the global values test asks it for a service.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Unset_properties_read_the_shader_defaults_and_a_copy_is_independent()
    {
        var m = new Material("Engine/Lit");
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(new Color(0, 0, 0, 0), m.GetColor("_EmissionColor"));
        Assert.Equal(0.45f, m.GetFloat("_Glossiness"), 5);
        // Nothing has been stored under this name yet, so HasProperty answers for what the shader
        // offers, not only for values set on the material.
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_NoSuchThing"));

        m.Color = Color.Red;
        m.SetVector("_Tiling", new Vector4(2, 3, 0, 0));
        var copy = new Material(m);
        copy.Color = Color.Blue;
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Blue, copy.Color);
        Assert.Equal(new Vector4(2, 3, 0, 0), copy.GetVector("_Tiling"));
        Assert.Same(m.Shader, copy.Shader);
    }

    [Fact]
    public void Copying_properties_takes_every_value_of_the_other_keeps_its_own_others_and_keeps_the_shader()
    {
        var target = new Material("Engine/Lit");
        target.SetColor("_Color", Color.Red);
        target.SetFloat("_OnlyHere", 7f);
        var variant = new Material("Engine/Unlit");
        variant.SetColor("_Color", Color.Green);
        variant.SetColor("_EmissionColor", new Color(0.2f, 0.2f, 0f));
        var texture = new Texture2D(2, 2);
        variant.SetTexture("_MainTex", texture);

        target.CopyPropertiesFromMaterial(variant);
        Assert.Equal(Color.Green, target.Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0f), target.GetColor("_EmissionColor"));
        Assert.Same(texture, target.MainTexture);
        // The variant has no value under this name, so the copy merges into the target instead of
        // replacing its whole set.
        Assert.Equal(7f, target.GetFloat("_OnlyHere"));
        Assert.Equal("Engine/Lit", target.Shader.Name);

        // The recolour-and-restore round trip a colour scheme does on shared materials.
        var saved = new Material(target);
        var savedShader = target.Shader;
        target.Shader = variant.Shader;
        target.Color = Color.Yellow;
        target.Shader = savedShader;
        // Copying properties leaves the shader alone, so a restore takes two steps: put the shader
        // back, then copy the saved values over the yellow.
        target.CopyPropertiesFromMaterial(saved);
        Assert.Equal(Color.Green, target.Color);
        Assert.Equal("Engine/Lit", target.Shader.Name);
    }

    [Fact]
    public void A_renderer_gives_its_own_copy_on_reading_material_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Engine/Lit") { Color = Color.Gray };
        var a = MeshRenderer.Add(new SceneObject("A"), Mesh.Primitive(PrimitiveShape.Box), shared);
        var b = MeshRenderer.Add(new SceneObject("B"), Mesh.Primitive(PrimitiveShape.Box), shared);
        // Reading Material is what makes the copy, so the red lands on A's own instance. Code that
        // wants to recolour every user of a material has to go through SharedMaterial.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        // After the first read SharedMaterial holds the copy too, and a further read returns it
        // without making another.
        Assert.Same(a.Material, a.SharedMaterial);
    }

    [Fact]
    public void Global_values_are_per_run_plain_data_and_blits_are_skipped_without_a_window()
    {
        var rt = new RenderTexture(64, 32, 0, RenderTextureFormat.R8);
        Graphics.SetGlobalTexture("_GlowPrePassTex", rt);
        Graphics.SetGlobalVector("_BlurSize", new Vector4(1, 2, 0, 0));
        Assert.Same(rt, Graphics.GetGlobalTexture("_GlowPrePassTex"));
        Assert.Equal(new Vector4(1, 2, 0, 0), Graphics.GetGlobalVector("_BlurSize"));

        Graphics.Blit(rt, null, new Material("Engine/Unlit"));
        // The skipped blit does not even create its source target.
        Assert.False(rt.IsCreated);
        Assert.Null(_host.Runtime.GetService<RenderService>().Pipeline);

        var temp = RenderTexture.GetTemporary(270, 480, 0, RenderTextureFormat.R8);
        RenderTexture.ReleaseTemporary(temp);
        Assert.Same(temp, RenderTexture.GetTemporary(270, 480, 0, RenderTextureFormat.R8));
        // The released target was handed out again just above and is in use, so an equal request
        // must get a different one.
        Assert.NotSame(temp, RenderTexture.GetTemporary(270, 480, 0, RenderTextureFormat.R8));
        // This target came from the constructor, not from GetTemporary, and the pool refuses it.
        Assert.Throws<ArgumentException>(() => RenderTexture.ReleaseTemporary(rt));
    }

    [Fact]
    public void Textures_store_rows_from_the_bottom_survive_a_png_round_trip_and_missing_files_say_which()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, Color.Red);
        Assert.Equal(Color.Red, t.GetPixel(3, 1));
        // Four bytes a pixel, row 1 of width 4, column 3: pixel 7, whose red byte is at index 28.
        Assert.Equal(255, t.RawRgba[(1 * 4 + 3) * 4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(4, 0));
        var e = Assert.Throws<FileNotFoundException>(() => Texture2D.Load("/nowhere/missing.png"));
        Assert.Contains("/nowhere/missing.png", e.Message);

        var file = Path.Combine(Path.GetTempPath(), "kestrow-engine-tests", "two-rows.png");
        t.SavePng(file);
        var loaded = Texture2D.Load(file);
        Assert.Equal((4, 2), (loaded.Width, loaded.Height));
        Assert.Equal(Color.Red, loaded.GetPixel(3, 1));
        // The pixel below was never set and stays transparent. Had saving or loading flipped the
        // rows, the red would turn up here.
        Assert.Equal(0f, loaded.GetPixel(3, 0).A);

        // A sprite renderer draws a region of a UI sprite; its world size follows pixels per unit.
        var rgba = new byte[4 * 2 * 4];
        var sr = new SceneObject("Sprite").AddScript<SpriteRenderer>();
        sr.Sprite = new Sprite("atlas", 4, 2, rgba);
        sr.SourceRect = new Rect(2, 0, 2, 2);
        sr.PixelsPerUnit = 2;
        // The 2 × 2 pixel region at 2 pixels per unit is 1 × 1 in the world. Across the 4 × 2
        // atlas it runs from 2/4 to 4/4 in u and from 0/2 to 2/2 in v.
        Assert.Equal(new Vector2(1, 1), sr.Size);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(1f, 1f)), sr.UvRect);
        Assert.Equal(4, SpriteRenderer.TextureOf(sr.Sprite).Width);
    }
}
