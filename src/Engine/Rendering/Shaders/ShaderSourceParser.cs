/*
 * Turns shader text into a Shader with its sub-shaders, passes and properties, in one walk over
 * the lines. Directives switch which buffer receives the GLSL that follows, and a pass or
 * sub-shader is completed when a later directive, or the end of the text, closes it. On completion
 * a pass gets its stages assembled from the common text and its own code, and its uniforms are
 * read back out of that result to become properties. Malformed directives raise an exception
 * before Shader puts anything in its registry, so a failed parse leaves the shader registered
 * earlier in place.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Reads the engine's shader files: GLSL 330 stages between directives.
/// <code>
/// #shader Name              (optional when the caller names it)
/// #tags RenderType=Opaque   (tags of the current sub-shader)
/// #property _Color 1 1 1 1  (default of a property)
/// #common ... (GLSL put before every stage of every pass)
/// #pass blend=alpha cull=off zwrite=off ztest=off
/// #vertex ... (optional: the engine's standard vertex stage otherwise)
/// #fragment ...
/// #subshader                (starts another sub-shader)
/// </code>
/// </summary>
internal static partial class ShaderSourceParser
{
    /// <summary>
    /// Uniforms left out of the property lists, so materials are not offered them. Names starting
    /// with "engine_" are left out by prefix in Uniforms and need no entry here.
    /// </summary>
    private static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse",
    };

    /// <summary>
    /// Common text and property defaults build up over the whole source and carry across
    /// sub-shaders, while tags and passes start afresh in each one. A pass takes both as they stand
    /// when it closes, so a #property written after its #fragment code still counts if no directive
    /// has closed the pass yet.
    /// </summary>
    public static Shader Parse(string source, string origin, string? name)
    {
        // The name is settled before the walk because passes take the shader as their owner and
        // errors quote it. A name from the caller wins over the declared one.
        var shader = new Shader(name ?? DeclaredName(source) ?? throw new FormatException($"{origin}: the shader has no '#shader Name' line."), origin);
        var defaults = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        var subShaders = new List<SubShader>();
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        var passes = new List<ShaderPass>();
        var common = new StringBuilder();
        StringBuilder? vertex = null;
        StringBuilder? fragment = null;
        StringBuilder? current = null;
        var state = new ShaderRenderState(BlendMode.Opaque, CullMode.Back, DepthWrite: true, DepthTest: true);
        var inPass = false;
        var lineNo = 0;

        // Does nothing when no pass is open, so directives can call it without checking first.
        void EndPass()
        {
            if (!inPass) return;
            // The number in the message counts from 0 within the sub-shader.
            if (fragment == null || fragment.Length == 0) throw new FormatException($"{origin}: pass {passes.Count} of '{shader.Name}' has no #fragment stage.");
            // The standard stage stands in when #vertex is absent; a #vertex block with no lines
            // still counts as present.
            var vs = Stage(common, vertex?.ToString() ?? StandardVertex);
            var fs = Stage(common, fragment.ToString());
            passes.Add(new ShaderPass(shader, passes.Count, vs, fs, Uniforms(vs, fs, defaults, shader), state));
            inPass = false;
            // Without this reset, a following pass with no #vertex would inherit this one's vertex
            // stage.
            vertex = fragment = current = null;
        }

        void EndSubShader()
        {
            EndPass();
            if (passes.Count == 0) throw new FormatException($"{origin}: a sub-shader of '{shader.Name}' has no #pass.");
            // Both collections are copied because the originals are cleared just below for the
            // next sub-shader, which also restarts pass indices at 0.
            subShaders.Add(new SubShader(new Dictionary<string, string>(tags), [.. passes]));
            passes.Clear();
            tags.Clear();
        }

        foreach (var raw in source.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.TrimStart();
            // Other # lines, such as "#define N 4", match no case and fall to the default, where
            // they are kept as GLSL inside a block.
            var directive = trimmed.StartsWith('#') ? FirstWord(trimmed) : "";
            switch (directive)
            {
                // DeclaredName has already read this line; the empty case stops it from being
                // taken for code.
                case "#shader":
                    break;
                case "#tags":
                    foreach (var part in Words(trimmed).Skip(1))
                    {
                        // Splits at the first '=', so a value may contain another one. A result of
                        // 0 or less rejects both "Opaque" and "=Opaque".
                        var eq = part.IndexOf('=', StringComparison.Ordinal);
                        if (eq <= 0) throw new FormatException($"{origin}:{lineNo}: a tag is written Key=Value, not '{part}'.");
                        tags[part[..eq]] = part[(eq + 1)..];
                    }

                    break;
                case "#property":
                    defaults[Words(trimmed).ElementAtOrDefault(1) ?? throw new FormatException($"{origin}:{lineNo}: #property needs a name.")] = ParseDefault(trimmed, origin, lineNo);
                    break;
                case "#common":
                    // Closing the pass first means common text added here reaches later passes but
                    // not the one before it.
                    EndPass();
                    current = common;
                    break;
                case "#subshader":
                    // The directive separates sub-shaders rather than opening one: placed before
                    // the first #pass it throws, and tags written above it go to the sub-shader it
                    // closes.
                    EndSubShader();
                    current = null;
                    break;
                case "#pass":
                    EndPass();
                    inPass = true;
                    state = ParseState(trimmed, origin, lineNo);
                    // GLSL has nowhere to go until #vertex or #fragment names a stage, so code
                    // straight after #pass is an error.
                    current = null;
                    break;
                case "#vertex":
                    if (!inPass) throw new FormatException($"{origin}:{lineNo}: #vertex outside a #pass.");
                    // A second #vertex in the same pass starts over and drops the earlier text.
                    current = vertex = new StringBuilder();
                    break;
                case "#fragment":
                    if (!inPass) throw new FormatException($"{origin}:{lineNo}: #fragment outside a #pass.");
                    current = fragment = new StringBuilder();
                    break;
                default:
                    // The untrimmed line is kept, so GLSL indentation survives, and line ends
                    // become "\n" whatever the source used.
                    if (current != null) current.Append(line).Append('\n');
                    else if (trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                        throw new FormatException($"{origin}:{lineNo}: code outside a #common, #vertex or #fragment block.");
                    break;
            }
        }

        // No directive marks the end, so the last sub-shader is closed here. It throws if there is
        // no pass, which guarantees the SubShaders[0] that Shader reads without a check.
        EndSubShader();
        shader.SubShaders = subShaders;
        return shader;
    }

    /// <summary>
    /// Takes the first match anywhere in the text. The 8 is the length of "#shader " with its
    /// space, so "#shader Engine/Lit" gives "Engine/Lit"; a line with no name after it does not
    /// match.
    /// </summary>
    private static string? DeclaredName(string source)
    {
        foreach (var raw in source.Split('\n'))
        {
            var t = raw.Trim();
            if (t.StartsWith("#shader ", StringComparison.Ordinal)) return t[8..].Trim();
        }

        return null;
    }

    private static string FirstWord(string s)
    {
        var i = s.IndexOfAny([' ', '\t']);
        return i < 0 ? s : s[..i];
    }

    /// <summary>
    /// Runs of spaces and tabs count as one break, and word 0 is the directive itself, which
    /// callers skip.
    /// </summary>
    private static string[] Words(string s) => s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    private static Vector4 ParseDefault(string line, string origin, int lineNo)
    {
        var w = Words(line);
        var v = new float[4];
        // Values start at word 2, after the directive and the name. Missing ones stay 0 and those
        // past the fourth are ignored: "#property _Glossiness 0.45" gives (0.45, 0, 0, 0). The
        // invariant culture keeps '.' as the decimal point on every machine.
        for (var i = 2; i < w.Length && i < 6; i++)
            if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i - 2]))
                throw new FormatException($"{origin}:{lineNo}: '{w[i]}' is not a number.");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static ShaderRenderState ParseState(string line, string origin, int lineNo)
    {
        // Starts from the defaults for each pass, so options never leak from the previous one.
        var s = new ShaderRenderState(BlendMode.Opaque, CullMode.Back, DepthWrite: true, DepthTest: true);
        foreach (var part in Words(line).Skip(1))
        {
            var kv = part.Split('=');
            if (kv.Length != 2) throw new FormatException($"{origin}:{lineNo}: pass options are written key=value, not '{part}'.");
            // When an option is repeated, the last one holds. For zwrite and ztest, "on" and
            // "true" in lower case enable, and other values disable.
            s = kv[0] switch
            {
                "blend" => s with { Blend = Enum.Parse<BlendMode>(kv[1], ignoreCase: true) },
                "cull" => s with { Cull = Enum.Parse<CullMode>(kv[1], ignoreCase: true) },
                "zwrite" => s with { DepthWrite = kv[1] is "on" or "true" },
                "ztest" => s with { DepthTest = kv[1] is "on" or "true" },
                _ => throw new FormatException($"{origin}:{lineNo}: unknown pass option '{kv[0]}' (blend, cull, zwrite, ztest)."),
            };
        }

        return s;
    }

    private static string Stage(StringBuilder common, string body)
    {
        // GLSL wants #version ahead of other code, and the common text must precede the body that
        // calls its helpers.
        var sb = new StringBuilder("#version 330\n");
        sb.Append(common).Append(body);
        return sb.ToString();
    }

    /// <summary>
    /// Common text is in both stages, so its uniforms turn up twice; the seen set keeps the first.
    /// Vertex uniforms come before fragment ones.
    /// </summary>
    private static List<ShaderProperty> Uniforms(string vs, string fs, Dictionary<string, Vector4> defaults, Shader shader)
    {
        var list = new List<ShaderProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var src in (ReadOnlySpan<string>)[vs, fs])
            foreach (Match m in UniformRegex().Matches(src))
            {
                var name = m.Groups[2].Value;
                if (EngineUniforms.Contains(name) || name.StartsWith("engine_", StringComparison.Ordinal) || !seen.Add(name)) continue;
                // GLSL does not tell a colour from a vector, so the name decides,
                // case-sensitively: a vec4 called _BodyRimColor is a Color, one called _Offset a
                // Vector.
                var type = m.Groups[1].Value switch
                {
                    "float" => ShaderPropertyType.Float,
                    "int" or "bool" => ShaderPropertyType.Int,
                    "vec2" or "vec3" or "vec4" => name.Contains("Color", StringComparison.Ordinal) ? ShaderPropertyType.Color : ShaderPropertyType.Vector,
                    "sampler2D" => ShaderPropertyType.Texture,
                    "mat4" => ShaderPropertyType.Matrix,
                    _ => (ShaderPropertyType?)null,
                };
                // Uniforms of other types, such as mat3, stay in the GLSL but are not exposed as
                // properties.
                if (type == null) continue;
                // raylib's name for the main texture reads the material's "_MainTex".
                var id = Shader.PropertyToId(name == "texture0" ? "_MainTex" : name);
                // The property keeps the GLSL name even when its id is that of "_MainTex", and its
                // default is looked up by that GLSL name, falling back to zeros.
                var p = new ShaderProperty(name, id, type.Value, defaults.GetValueOrDefault(name));
                list.Add(p);
                // The shader keeps the first property added for an id, so when passes differ, the
                // earlier one supplies the shader-wide default.
                shader.AddProperty(p);
            }

        return list;
    }

    /// <summary>
    /// Group 1 is the type and group 2 the name: "uniform vec4 _Color;" gives "vec4" and "_Color".
    /// Arrays and declarations with an initial value do not match.
    /// </summary>
    [GeneratedRegex(@"uniform\s+(\w+)\s+(\w+)\s*;")]
    private static partial Regex UniformRegex();

    /// <summary>
    /// Used when a pass has no vertex stage: works for meshes (world position and normal) and
    /// for blits and batched quads (vertex colour), so screen effects need only a fragment stage.
    /// </summary>
    public const string StandardVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;
}
