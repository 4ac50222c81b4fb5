using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The GPU side of <see cref="UiMaterialEffect.BackdropBlur"/>: copies the frame drawn so far
/// into a texture (a framebuffer blit), blurs it in two Gaussian passes at half resolution,
/// and leaves the result for the graphic to sample with screen-space texture coordinates.
/// Every texture here stores rows bottom-up, so v is the distance from the screen's bottom.
/// </summary>
internal sealed class UiBackdropBlur : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private const int QuadsMode = 0x0007;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Nine taps of a Gaussian spread over the radius; linear filtering fills the gaps.
    private const string BlurShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        uniform float saturation;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                c += texture(texture0, fragTexCoord + stepUv * float(i)).rgb * w[i];
                c += texture(texture0, fragTexCoord - stepUv * float(i)).rgb * w[i];
            }
            c = mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, saturation);
            finalColor = vec4(c, 1.0);
        }
        """;

    private RenderTexture2D _capture;
    private RenderTexture2D _pingA;
    private RenderTexture2D _pingB;
    private Raylib_cs.Shader _shader;
    private int _stepLoc = -1;
    private int _saturationLoc = -1;
    private int _width;
    private int _height;

    /// <summary>
    /// Blurs the current frame by <paramref name="radiusPixels"/>, its colours taken towards grey
    /// by <paramref name="saturation"/> (1: as they are, 0: grey); returns the texture id to sample.
    /// </summary>
    public uint Capture(int width, int height, float radiusPixels, float saturation = 1f)
    {
        Ensure(width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _capture.Id);
        NativeMethods.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);

        var step = MathF.Max(0f, radiusPixels) / 4f;
        Pass(_capture.Texture, _pingA, new Vector2(step / width, 0f), 1f);
        Pass(_pingA.Texture, _pingB, new Vector2(0f, step / height), saturation);
        return _pingB.Texture.Id;
    }

    private void Pass(Raylib_cs.Texture2D source, RenderTexture2D target, Vector2 stepUv, float saturation)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _stepLoc, stepUv, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _saturationLoc, saturation, ShaderUniformDataType.Float);
        float w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.Begin(QuadsMode);
        Rlgl.SetTexture(source.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int width, int height)
    {
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(VertexShader, BlurShader);
            _stepLoc = Raylib.GetShaderLocation(_shader, "stepUv");
            _saturationLoc = Raylib.GetShaderLocation(_shader, "saturation");
        }

        if (_width == width && _height == height && _capture.Id != 0) return;
        ReleaseTargets();
        _width = width;
        _height = height;
        _capture = Raylib.LoadRenderTexture(width, height);
        _pingA = Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
        _pingB = Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
        foreach (var t in new[] { _capture.Texture, _pingA.Texture, _pingB.Texture }) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
    }

    private void ReleaseTargets()
    {
        if (_capture.Id != 0) Raylib.UnloadRenderTexture(_capture);
        if (_pingA.Id != 0) Raylib.UnloadRenderTexture(_pingA);
        if (_pingB.Id != 0) Raylib.UnloadRenderTexture(_pingB);
        _capture = _pingA = _pingB = default;
    }

    public void Dispose()
    {
        ReleaseTargets();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}

/// <summary>rlgl's framebuffer blit, whose Raylib-cs 7.0.2 binding takes no arguments.</summary>
internal static partial class NativeMethods
{
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
