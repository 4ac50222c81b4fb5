using System.Numerics;
using Engine;

namespace Kestrow.Components;

/// <summary>
/// Sits on the main camera and adds the glow over the finished image: the blurred mask minus
/// the mask itself (so only a halo around each glowing shape), tinted by
/// <see cref="GlowColor"/> and scaled by <see cref="Intensity"/>. It reads the global textures
/// that <see cref="GlowPrePass"/> publishes; without them it copies the image unchanged.
/// </summary>
public sealed class GlowCompose : SceneScript, IImageEffect
{
    public static readonly int IntensityId = Shader.PropertyToId("_Intensity");
    public static readonly int GlowColorId = Shader.PropertyToId("_GlowColor");

    private Material? _compositeMat;

    /// <summary>Glow strength.</summary>
    public float Intensity { get; set; } = 2f;

    public Color GlowColor { get; set; } = new(1f, 0.78f, 0.3f);

    public Material? CompositeMaterial => _compositeMat;

    protected override void OnEnabled()
    {
        _compositeMat ??= new Material(GlowShaders.Get(GlowShaders.CompositeName)) { Name = "Glow composite" };
        _compositeMat.SetFloat(IntensityId, Intensity);
        _compositeMat.SetVector(GlowColorId, new Vector4(GlowColor.R, GlowColor.G, GlowColor.B, GlowColor.A));
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_compositeMat == null || GlowPrePass.PrePass == null || GlowPrePass.Blurred == null)
        {
            Graphics.Blit(source, destination);
            return;
        }

        Graphics.Blit(source, destination, _compositeMat, 0);
    }
}
