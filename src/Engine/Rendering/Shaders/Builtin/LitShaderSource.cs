/*
 * Supplies the GLSL for the lit surface as compile-time constants, with no logic of its own in C#.
 * Source is joined from a header ending in #common, the fog and colour helpers, and one pass, and
 * ShaderSourceParser later splits it back apart at those directives. In that pass the vertex stage
 * hands world position, normal and shadow coordinate to the fragment stage, which lights the
 * pixel, rolls off bright colours, then applies fog. BuiltinShaders also derives the glow and fade
 * variants by replacing the exact #shader, #tags and #pass lines, so rewording one of them makes
 * that derivation throw.
 */
namespace Engine.Rendering;

/// <summary>
/// The engine's lit surface: one directional light, hemisphere ambient, specular, emission, shadows
/// and fog. A material with <c>_BodyLight</c> 1 is a body that must stand off its surroundings
/// (characters, props): it also takes the scene's body light, global values a mood sets — a rim
/// (<c>_BodyRimColor</c>, signed: a dark rim, which scales the colour down, sets a body off a
/// bright floor, a bright one, added, off a dark floor) and a fill (<c>_BodyFill</c>, a share of its own colour added as light); fog
/// takes less of it.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>Fog and light helpers shared by the engine's surface shaders.</summary>
    public const string Common = """
        uniform vec3 engine_CameraPosition;
        uniform vec4 engine_FogColor;
        uniform vec4 engine_FogParams;
        // Colours above 0.8 roll off towards 1 instead of clipping, so bright lit faces keep their hue.
        vec3 engine_SoftShoulder(vec3 c)
        {
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        }

        vec3 engine_ApplyFog(vec3 color, vec3 worldPosition)
        {
            float d = length(engine_CameraPosition - worldPosition);
            float f = clamp((d - engine_FogParams.x) / max(engine_FogParams.y - engine_FogParams.x, 0.001), 0.0, 1.0) * engine_FogParams.z;
            return mix(color, engine_FogColor.rgb, f);
        }

        """;

    /// <summary>
    /// The added "\n" keeps #common on its own line, because a raw string ends without a line
    /// break; joined to the first uniform it would no longer be read as a directive. With
    /// _BodyLight 0 the body rim and fill vanish and fog applies in full; with 1, 8% of the fog's
    /// change remains. The soft shadow weights add up to 2 along x and 2 along y, hence the
    /// division by 4. At ndl 0 the wrapped diffuse still gives 0.15 / 1.15, about 0.13, while
    /// step() cuts the highlight below 0. Emission joins before the roll-off, so it is compressed
    /// and fogged too.
    /// </summary>
    public const string Source = """
        #shader Engine/Lit
        #tags RenderType=Opaque
        #property _Color 1 1 1 1
        #property _EmissionColor 0 0 0 0
        #property _Glossiness 0.45
        #property _SpecularStrength 0.2
        #property _BodyLight 0
        #property _BodyRimColor 0 0 0 0
        #property _BodyFill 0
        #common
        """ + "\n" + Common + """
        #pass
        #vertex
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 engine_ShadowMatrix;
        uniform vec4 engine_ShadowParams;
        out vec2 fragTexCoord;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragShadowCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // The shadow map's coordinates are an affine function of the position, so worked
            // out here they interpolate exactly, and the pixels are spared a matrix each.
            fragShadowCoord = engine_ShadowMatrix * vec4(fragPosition + fragNormal * engine_ShadowParams.z, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec2 fragTexCoord;
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragShadowCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _Glossiness;
        uniform float _SpecularStrength;
        uniform float _BodyLight;
        uniform vec4 _BodyRimColor;
        uniform float _BodyFill;
        uniform vec3 engine_LightDirection;
        uniform vec3 engine_LightColor;
        uniform vec3 engine_AmbientSky;
        uniform vec3 engine_AmbientGround;
        uniform mat4 engine_ShadowMatrix;
        uniform vec4 engine_ShadowParams;
        uniform float engine_ReceiveShadows;
        uniform sampler2D engine_ShadowMap;
        out vec4 finalColor;

        float shadowTap(vec2 uv, float depth)
        {
            return depth > texture(engine_ShadowMap, uv).r ? 0.0 : 1.0;
        }

        float shadowTexel(ivec2 texel, ivec2 last, float depth)
        {
            return depth > texelFetch(engine_ShadowMap, clamp(texel, ivec2(0), last), 0).r ? 0.0 : 1.0;
        }

        // 1 = fully lit, 0 = fully shadowed. engine_ShadowParams: strength, bias, normal offset, mode (0 off, 1 hard, 2 soft).
        // Soft: four comparisons half a texel either side of the point, each blended between its
        // four nearest texels by where the point falls between them (a tent two texels wide),
        // which comes to nine texels, each fetched once and weighted. The result changes
        // smoothly as the point moves, so edges are soft and never show the texels' steps.
        float shadowFactor(float ndl)
        {
            if (engine_ShadowParams.w < 0.5 || engine_ReceiveShadows < 0.5) return 1.0;
            vec3 c = fragShadowCoord.xyz / fragShadowCoord.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = engine_ShadowParams.y * (1.0 + 2.0 * (1.0 - ndl));
            float depth = c.z - bias;
            float lit;
            if (engine_ShadowParams.w < 1.5)
            {
                lit = shadowTap(c.xy, depth);
            }
            else
            {
                ivec2 size = textureSize(engine_ShadowMap, 0);
                vec2 p = c.xy * vec2(size) - 1.0;
                vec2 f = fract(p);
                ivec2 base = ivec2(floor(p));
                ivec2 last = size - 1;
                vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
                vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
                lit = 0.0;
                for (int y = 0; y < 3; y++)
                {
                    vec3 row = vec3(
                        shadowTexel(base + ivec2(0, y), last, depth),
                        shadowTexel(base + ivec2(1, y), last, depth),
                        shadowTexel(base + ivec2(2, y), last, depth));
                    lit += dot(row, wx) * wy[y];
                }
                lit /= 4.0;
            }
            return mix(1.0, lit, engine_ShadowParams.x);
        }

        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color;
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(engine_LightDirection);
            float ndl = dot(n, l);
            // A slightly wrapped diffuse keeps the terminator soft.
            float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
            float shadow = shadowFactor(clamp(ndl, 0.0, 1.0));
            vec3 ambient = mix(engine_AmbientGround, engine_AmbientSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(engine_CameraPosition - fragPosition);
            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 96.0, _Glossiness);
            float specular = pow(max(dot(n, h), 0.0), shininess) * _SpecularStrength * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.12;
            // The body light: a wide rim on the faces turned from the view, and a fill. A bright
            // rim adds light; a dark one scales the colour down, so a shaded face keeps its hue
            // (taking the same amount off every channel would turn an orange face black-red).
            float edge = 1.0 - max(dot(n, v), 0.0);
            // Faces turned up (a crate's lid, a head's crown) take little of it: they read as lit from above.
            vec3 bodyRim = _BodyRimColor.rgb * (smoothstep(0.35, 1.0, edge) * (1.0 - 0.85 * max(n.y, 0.0)) * _BodyLight);
            vec3 color = max(albedo.rgb * (ambient + engine_LightColor * diffuse * shadow)
                + engine_LightColor * specular * shadow
                + ambient * rim
                + albedo.rgb * (_BodyFill * _BodyLight), 0.0)
                * max(1.0 + min(bodyRim, 0.0), 0.0)
                + max(bodyRim, 0.0)
                + _EmissionColor.rgb;
            // Bodies keep more of themselves through the fog: a threat far down the road still reads.
            vec3 shaded = engine_SoftShoulder(color);
            vec3 fogged = engine_ApplyFog(shaded, fragPosition);
            finalColor = vec4(mix(fogged, shaded, 0.92 * _BodyLight), albedo.a);
        }
        """;
}
