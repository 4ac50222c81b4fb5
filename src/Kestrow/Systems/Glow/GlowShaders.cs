namespace Kestrow.Components;

/// <summary>
/// The glow's two shaders: the mask drawn through a replacement shader by "RenderType"
/// (glowing objects white, nothing else) and the composite that adds the blurred halo outside
/// each glowing shape. The mask is blurred by the engine's <see cref="BlurShader"/>.
/// Registered once per process on first use.
/// </summary>
public static class GlowShaders
{
    public const string ReplaceName = "Hidden/GlowReplace";
    public const string CompositeName = "Hidden/GlowComposite";

    /// <summary>Lit surfaces that glow (the engine's lit shader tagged "Glow").</summary>
    public const string LitGlow = "Engine/LitGlow";

    /// <summary>Flat, unlit surfaces that glow (warning marks).</summary>
    public const string UnlitGlow = "Engine/UnlitGlow";

    // Only objects tagged "Glow" are drawn into the mask; everything else has no sub-shader here
    // and is skipped, so the pre-pass costs a few draws, not a second scene (the halo of a held
    // body therefore shows through cover, as its outline does).
    private const string Replace = """
        #shader Hidden/GlowReplace
        #tags RenderType=Glow
        #pass
        #vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Drawn additively over the camera's image, only over the screen region around the glowing
    // objects; positions come from gl_FragCoord, so the region's quad needs no texture
    // coordinates of its own. The halo is the blur minus the shape itself, so the glowing body
    // keeps its own look.
    private const string Composite = """
        #shader Hidden/GlowComposite
        #property _Intensity 2
        #property _GlowColor 1 0.8 0.3 1
        #property _ScreenTexel 0.001851852 0.001041667 0 0
        #property _HaloRadius 14
        #common
        uniform sampler2D _GlowPrePassTex;
        uniform sampler2D _GlowBlurredTex;
        uniform float _Intensity;
        uniform vec4 _GlowColor;
        uniform vec4 _ScreenTexel;
        uniform float _HaloRadius;
        out vec4 finalColor;
        vec4 glow(float halo) { return vec4(_GlowColor.rgb * _GlowColor.a * halo * _Intensity, 1.0); }
        #pass blend=additive ztest=off zwrite=off cull=off
        #fragment
        void main()
        {
            vec2 uv = gl_FragCoord.xy * _ScreenTexel.xy;
            finalColor = glow(max(texture(_GlowBlurredTex, uv).r - texture(_GlowPrePassTex, uv).r, 0.0));
        }
        #pass blend=additive ztest=off zwrite=off cull=off
        #fragment
        // Without the blurred texture: the mask's coverage on three rings around the pixel,
        // nearer rings weighing more, read straight from the full-size mask in this one pass.
        void main()
        {
            vec2 uv = gl_FragCoord.xy * _ScreenTexel.xy;
            float inside = texture(_GlowPrePassTex, uv).r;
            if (inside > 0.99) discard;
            float sum = 0.0;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * (float(i) + 0.5) / 12.0;
                vec2 d = vec2(cos(a), sin(a)) * _ScreenTexel.xy * _HaloRadius;
                sum += texture(_GlowPrePassTex, uv + d * 0.33).r * 0.5
                     + texture(_GlowPrePassTex, uv + d * 0.66).r * 0.33
                     + texture(_GlowPrePassTex, uv + d).r * 0.17;
            }
            float halo = max(sum / 12.0 - inside, 0.0);
            if (halo < 0.004) discard;
            finalColor = glow(halo);
        }
        """;

    private static readonly Lock Gate = new();
    private static bool _registered;

    /// <summary>Registers the two shaders if they are not yet.</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered && Shader.Find(ReplaceName) != null) return;
            Shader.Register(Replace, "glow");
            Shader.Register(Composite, "glow");
            _registered = true;
        }
    }

    public static Shader Get(string name)
    {
        EnsureRegistered();
        return Shader.Get(name);
    }
}
