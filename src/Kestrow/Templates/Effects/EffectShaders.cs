namespace Kestrow.Templates;

/// <summary>
/// The effects' own shaders, registered for the run on first use. The blast's shockwave, drawn on a flat square laid on the ground: a band of thrown-up dust at
/// the rim of its inscribed circle with a white-hot leading edge, and a faint wake inside. The
/// dust reads on a bright floor, the hot edge on a dark one. <c>_Color</c> is the edge's tint and,
/// in its alpha, how strong the wave still is; the square is scaled from outside as the wave
/// spreads, so the band keeps its share of the radius (<see cref="Band"/>). The flash: added light
/// like the engine's additive particles, but drawn over everything, so the floor it sits on
/// never cuts it in half and it washes over whatever stands in front, as a flash does.
/// </summary>
public static class EffectShaders
{
    public const string BlastRingName = "Kestrow/BlastRing";

    public const string FlashName = "Kestrow/Flash";

    /// <summary>The band's half-width as a share of the square's half-size; its middle lies at 1 − Band.</summary>
    public const float Band = 0.16f;

    private const string BlastRing = """
        #shader Kestrow/BlastRing
        #tags RenderType=Transparent
        #property _Color 1 0.9 0.7 1
        #property _DustColor 0.5 0.4 0.3 1
        #property _Band 0.16
        #pass blend=alpha zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform vec4 _Color;
        uniform vec4 _DustColor;
        uniform float _Band;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord - 0.5) * 2.0;
            if (r > 1.0) discard;
            float front = 1.0 - _Band;
            // Soft on both sides of the front; the outer half of the band glows, the inner is dust.
            float band = 1.0 - smoothstep(0.0, _Band, abs(r - front));
            float hot = smoothstep(front - _Band * 0.6, front + _Band * 0.2, r);
            float wake = smoothstep(0.25, front, r) * 0.22;
            float a = clamp(max(band, wake) * _Color.a, 0.0, 1.0);
            finalColor = vec4(mix(_DustColor.rgb, _Color.rgb, hot), a);
        }
        """;

    private const string Flash = """
        #shader Kestrow/Flash
        #tags RenderType=Transparent
        #property _Color 1 1 1 1
        #pass blend=additive zwrite=off ztest=off cull=off
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
        }
        """;

    private static readonly Lock Gate = new();

    public static Shader Ring() => Get(BlastRingName, BlastRing);

    public static Shader FlashShader() => Get(FlashName, Flash);

    private static Shader Get(string name, string source)
    {
        lock (Gate)
        {
            return Shader.Find(name) ?? Shader.Register(source, "effects");
        }
    }
}
