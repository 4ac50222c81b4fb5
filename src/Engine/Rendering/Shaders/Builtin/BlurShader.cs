namespace Engine.Rendering;

/// <summary>
/// The engine's one blur: a separable Gaussian of nine taps, drawn by two blits (pass
/// <see cref="HorizontalPass"/>, then <see cref="VerticalPass"/>). "_BlurSize" holds the step
/// between taps in texture units (x across, y up). It blurs red, green and blue alike, so a
/// one-channel mask (an R8 texture reads as r, r, r) and a colour picture take the same path.
/// "_Saturation" (1 by default) takes the result's colours towards grey (0: grey).
/// </summary>
public static class BlurShader
{
    public const string Name = "Hidden/Engine/Blur";

    /// <summary>The property holding the step between taps (x across, y up, in texture units).</summary>
    public const string StepProperty = "_BlurSize";

    /// <summary>The property that takes the blurred colours towards their grey (1: as they are, 0: grey).</summary>
    public const string SaturationProperty = "_Saturation";

    public const int HorizontalPass = 0;
    public const int VerticalPass = 1;

    /// <summary>The step between taps that spreads the nine taps over <paramref name="radiusTexels"/> either side.</summary>
    public static float StepFor(float radiusTexels) => MathF.Max(0f, radiusTexels) / 4f;

    // Weights of a Gaussian over taps 0..4 (each tap but the centre is taken on both sides);
    // linear filtering fills between taps further apart than a texel.
    private const string Fragment = """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _BlurSize;
        uniform float _Saturation;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec2 d = STEP;
            vec3 c = texture(_MainTex, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                c += texture(_MainTex, fragTexCoord + d * float(i)).rgb * w[i];
                c += texture(_MainTex, fragTexCoord - d * float(i)).rgb * w[i];
            }
            c = mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, _Saturation);
            finalColor = vec4(c, 1.0);
        }
        """;

    internal const string Source = "#shader " + Name + "\n#property _BlurSize 0.01 0.01 0 0\n#property _Saturation 1\n"
        + "#pass ztest=off zwrite=off cull=off\n#fragment\n#define STEP vec2(_BlurSize.x, 0.0)\n" + Fragment + "\n"
        + "#pass ztest=off zwrite=off cull=off\n#fragment\n#define STEP vec2(0.0, _BlurSize.y)\n" + Fragment + "\n";
}
