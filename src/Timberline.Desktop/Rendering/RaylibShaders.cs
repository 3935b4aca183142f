using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// The named shaders beyond the default one, compiled from source at start-up (GLSL 330, Raylib's default vertex
/// stage): "fade" draws the tint alone; "blur" is one direction of a separable Gaussian blur.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    /// <summary>Taps on each side of the centre in one blur pass.</summary>
    public const int BLUR_TAPS = 4;

    private const string FADE_SOURCE = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    // A nine-tap Gaussian kernel; the step between taps spreads it over the radius asked for.
    private const string BLUR_SOURCE = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 blurStep;
        out vec4 finalColor;

        void main()
        {
            const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
            vec4 sum = texture(texture0, fragTexCoord) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                vec2 offset = blurStep * float(i);
                sum += texture(texture0, fragTexCoord + offset) * weights[i];
                sum += texture(texture0, fragTexCoord - offset) * weights[i];
            }

            finalColor = sum * fragColor * colDiffuse;
        }
        """;

    private readonly int _blurStepLocation;

    public RaylibShaders()
    {
        Fade = Raylib.LoadShaderFromMemory(null, FADE_SOURCE);
        Blur = Raylib.LoadShaderFromMemory(null, BLUR_SOURCE);
        _blurStepLocation = Raylib.GetShaderLocation(Blur, "blurStep");
        if (!Raylib.IsShaderValid(Fade) || !Raylib.IsShaderValid(Blur))
        {
            Log.Warning("[Desktop] A shader did not compile; fades and blurs draw with the default shader");
        }
    }

    public Shader Fade { get; }

    public Shader Blur { get; }

    public bool FadeReady => Raylib.IsShaderValid(Fade);

    public bool BlurReady => Raylib.IsShaderValid(Blur);

    /// <summary>One pass's step between taps, in texture coordinates.</summary>
    public void SetBlurStep(float u, float v)
    {
        Raylib.SetShaderValue(Blur, _blurStepLocation, new System.Numerics.Vector2(u, v), ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Fade);
        Raylib.UnloadShader(Blur);
    }
}
