namespace Engine.Rendering;

/// <summary>The engine's small shaders: unlit, sky, particles, sprites, shadow casting, copies and the outline.</summary>
internal static class EngineShaderSources
{
    public const string Unlit = """
        #shader Engine/Unlit
        #tags RenderType=Opaque
        #property _Color 1 1 1 1
        #common
        """ + "\n" + LitShaderSource.Common + """
        #pass
        #fragment
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform float _UseFog;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, fragTexCoord) * _Color;
            finalColor = vec4(_UseFog > 0.5 ? engine_ApplyFog(c.rgb, fragPosition) : c.rgb, c.a);
        }
        """;

    /// <summary>A vertical gradient from the ground colour through the horizon to the zenith, with a soft sun glow.</summary>
    public const string Sky = """
        #shader Engine/Sky
        #tags RenderType=Background
        #property _SkyColor 0.36 0.62 0.94 1
        #property _HorizonColor 0.78 0.87 0.96 1
        #property _GroundColor 0.62 0.66 0.70 1
        #property _Exponent 0.6
        #property _SunSize 0.03
        #pass zwrite=off cull=off
        #vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 engine_InverseViewProjection;
        uniform vec3 engine_CameraPosition;
        out vec3 fragRay;
        // The far plane is flat, so the ray from the camera to it is an affine function of the
        // screen position: worked out at the corners it interpolates exactly, and each pixel is
        // spared a matrix and a divide (the sky is the largest surface a software renderer shades).
        void main()
        {
            vec4 far = engine_InverseViewProjection * vec4(vertexTexCoord * 2.0 - 1.0, 1.0, 1.0);
            fragRay = far.xyz / far.w - engine_CameraPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec3 fragRay;
        uniform vec4 _SkyColor;
        uniform vec4 _HorizonColor;
        uniform vec4 _GroundColor;
        uniform float _Exponent;
        uniform float _SunSize;
        uniform vec3 engine_LightDirection;
        uniform vec3 engine_LightColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(fragRay);
            float up = dir.y;
            vec3 c = up >= 0.0
                ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(clamp(up, 0.0, 1.0), _Exponent))
                : mix(_HorizonColor.rgb, _GroundColor.rgb, clamp(-up * 4.0, 0.0, 1.0));
            float sun = max(dot(dir, -normalize(engine_LightDirection)), 0.0);
            c += engine_LightColor * (smoothstep(1.0 - _SunSize * 0.1, 1.0, sun) * 0.6 + pow(sun, 64.0) * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Eye-space depth from the window depth of a fragment, and its packing into (and out of) the
    /// colour of an RGBA8 texel: 24 bits of fraction, so the scene's depth needs no float texture.
    /// Alpha stays 1: the opaque passes draw with alpha blending, which would mix a packed alpha
    /// with what is behind.
    /// <c>engine_DepthParams</c> is (near, far, 1 / soft distance, soft particles on).
    /// </summary>
    private const string DepthFunctions = """
        uniform vec4 engine_DepthParams;
        float EyeDepth(float windowZ)
        {
            float n = engine_DepthParams.x;
            float f = engine_DepthParams.y;
            return 2.0 * n * f / (f + n - (windowZ * 2.0 - 1.0) * (f - n));
        }
        vec4 PackUnit(float v)
        {
            vec3 e = fract(vec3(1.0, 255.0, 65025.0) * v);
            return vec4(e - e.yzz * vec3(1.0 / 255.0, 1.0 / 255.0, 0.0), 1.0);
        }
        float UnpackUnit(vec4 e) { return dot(e.rgb, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0)); }
        """;

    // Sprites are not softened: a sprite laid on a wall or the floor would fade away entirely.
    private const string SpriteFragment = """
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

    private const string ParticleFragment = """
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform sampler2D engine_SceneDepth;
        uniform vec4 engine_ScreenParams;
        out vec4 finalColor;
        """ + "\n" + DepthFunctions + "\n" + """
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
            if (engine_DepthParams.w > 0.5)
            {
                // Fade by how far the opaque scene behind lies: a particle meeting the floor melts into it.
                float scene = UnpackUnit(texture(engine_SceneDepth, gl_FragCoord.xy * engine_ScreenParams.zw)) * engine_DepthParams.y;
                finalColor.a *= clamp((scene - EyeDepth(gl_FragCoord.z)) * engine_DepthParams.z, 0.0, 1.0);
            }
        }
        """;

    /// <summary>The opaque scene's eye depth over the far plane, packed into RGBA8 (for soft particles).</summary>
    public const string SceneDepth = """
        #shader Hidden/Engine/SceneDepth
        #pass
        #vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 finalColor;
        """ + "\n" + DepthFunctions + "\n" + """
        void main() { finalColor = PackUnit(clamp(EyeDepth(gl_FragCoord.z) / engine_DepthParams.y, 0.0, 0.99999)); }
        """;

    public const string Particle = """
        #shader Engine/Particle
        #tags RenderType=Transparent
        #property _Color 1 1 1 1
        #pass blend=alpha zwrite=off cull=off
        """ + "\n" + ParticleFragment;

    public const string ParticleAdditive = """
        #shader Engine/ParticleAdditive
        #tags RenderType=Transparent
        #property _Color 1 1 1 1
        #pass blend=additive zwrite=off cull=off
        """ + "\n" + ParticleFragment;

    public const string Sprite = """
        #shader Engine/Sprite
        #tags RenderType=Transparent
        #property _Color 1 1 1 1
        #pass blend=alpha zwrite=off cull=off
        """ + "\n" + SpriteFragment;

    /// <summary>Position only, white: depth for the shadow map and coverage for the outline mask.</summary>
    private const string Silhouette = """
        #vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string ShadowCaster = """
        #shader Hidden/Engine/ShadowCaster
        #pass
        """ + "\n" + Silhouette;

    public const string Copy = """
        #shader Hidden/Engine/Copy
        #pass ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, fragTexCoord); }
        """;

    public const string OutlineMask = """
        #shader Hidden/Engine/OutlineMask
        #pass ztest=off zwrite=off cull=off
        """ + "\n" + Silhouette;

    /// <summary>Colours the pixels just outside the mask: the largest mask value within the outline width, on 16 directions and two radii.</summary>
    public const string OutlineComposite = """
        #shader Hidden/Engine/OutlineComposite
        #property _OutlineColor 1 0.85 0.2 1
        #property _OutlineWidth 4
        #pass blend=alpha ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        out vec4 finalColor;
        void main()
        {
            float inside = texture(_MainTex, fragTexCoord).r;
            if (inside > 0.5) discard;
            float edge = 0.0;
            for (int i = 0; i < 16; i++)
            {
                float a = 6.2831853 * float(i) / 16.0;
                vec2 d = vec2(cos(a), sin(a)) * _MainTex_TexelSize.xy;
                edge = max(edge, texture(_MainTex, fragTexCoord + d * _OutlineWidth).r);
                edge = max(edge, texture(_MainTex, fragTexCoord + d * _OutlineWidth * 0.5).r);
            }
            if (edge < 0.01) discard;
            finalColor = vec4(_OutlineColor.rgb, _OutlineColor.a * edge);
        }
        """;
    /// <summary>
    /// Fast approximate anti-aliasing: the luma of the pixel and of four bilinear reads on its
    /// corners (each the mean of four texels) finds the local edge and its direction; where the
    /// contrast is low the pixel is kept, elsewhere it becomes the mean of reads along the edge
    /// (two near, or four when their luma stays within the neighbourhood's range).
    /// </summary>
    public const string Fxaa = """
        #shader Hidden/Engine/Fxaa
        #pass ztest=off zwrite=off cull=off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 t = _MainTex_TexelSize.xy;
            vec3 m = texture(_MainTex, fragTexCoord).rgb;
            float lm = luma(m);
            float nw = luma(texture(_MainTex, fragTexCoord + vec2(-0.5, 0.5) * t).rgb);
            float ne = luma(texture(_MainTex, fragTexCoord + vec2(0.5, 0.5) * t).rgb);
            float sw = luma(texture(_MainTex, fragTexCoord + vec2(-0.5, -0.5) * t).rgb);
            float se = luma(texture(_MainTex, fragTexCoord + vec2(0.5, -0.5) * t).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * t;
            vec3 near = 0.5 * (texture(_MainTex, fragTexCoord - dir * (1.0 / 6.0)).rgb
                + texture(_MainTex, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(_MainTex, fragTexCoord - dir * 0.5).rgb
                + texture(_MainTex, fragTexCoord + dir * 0.5).rgb);
            float lf = luma(far);
            vec3 smoothed = (lf < lo || lf > hi) ? near : far;
            finalColor = vec4(hi - lo < max(0.0312, hi * 0.125) ? m : smoothed, 1.0);
        }
        """;
}
