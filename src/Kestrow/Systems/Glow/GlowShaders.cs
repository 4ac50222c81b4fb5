using Engine;

namespace Kestrow.Components;

/// <summary>
/// The three shaders of the glow: the mask drawn through a replacement shader by "RenderType"
/// (glowing objects white, nothing else), a two-pass blur and the composite that adds the
/// blurred halo outside each glowing shape.
/// Registered once per process on first use.
/// </summary>
public static class GlowShaders
{
    public const string ReplaceName = "Hidden/GlowReplace";
    public const string BlurName = "Hidden/Blur";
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

    // Nine taps of a Gaussian along one axis; _BlurSize holds the step in texture units.
    private const string BlurFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _BlurSize;
        out vec4 finalColor;
        float tap(vec2 d) { return texture(_MainTex, fragTexCoord + d).r; }
        void main()
        {
            vec2 d = STEP;
            float s = tap(vec2(0.0)) * 0.2270270;
            s += (tap(d * 1.3846154) + tap(-d * 1.3846154)) * 0.3162162;
            s += (tap(d * 3.2307692) + tap(-d * 3.2307692)) * 0.0702703;
            finalColor = vec4(s, s, s, 1.0);
        }
        """;

    private static readonly string Blur = "#shader Hidden/Blur\n#property _BlurSize 0.01 0.01 0 0\n"
        + "#pass ztest=off zwrite=off cull=off\n#fragment\n#define STEP vec2(_BlurSize.x, 0.0)\n" + BlurFragment + "\n"
        + "#pass ztest=off zwrite=off cull=off\n#fragment\n#define STEP vec2(0.0, _BlurSize.y)\n" + BlurFragment + "\n";

    // Drawn additively over the camera's image: the halo is the blur (in _MainTex) minus the
    // shape itself, so the glowing body keeps its own look.
    private const string Composite = """
        #shader Hidden/GlowComposite
        #property _Intensity 2
        #property _GlowColor 1 0.8 0.3 1
        #pass blend=additive ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _GlowPrePassTex;
        uniform float _Intensity;
        uniform vec4 _GlowColor;
        out vec4 finalColor;
        void main()
        {
            float halo = max(texture(_MainTex, fragTexCoord).r - texture(_GlowPrePassTex, fragTexCoord).r, 0.0);
            finalColor = vec4(_GlowColor.rgb * _GlowColor.a * halo * _Intensity, 1.0);
        }
        """;

    private static readonly Lock Gate = new();
    private static bool _registered;

    /// <summary>Registers the three shaders if they are not yet.</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (_registered && Shader.Find(ReplaceName) != null) return;
            Shader.Register(Replace, "glow");
            Shader.Register(Blur, "glow");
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
