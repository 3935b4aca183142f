using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// The shaders, compiled from source at start-up (GLSL 330, Raylib's default vertex stage): the main one that draws
/// everything else, and the named ones: "fade" draws the tint alone; "blur" is one direction of a separable
/// Gaussian blur.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    /// <summary>Taps on each side of the centre in one blur pass.</summary>
    public const int BLUR_TAPS = 4;

    /// <summary>
    /// Added to the u coordinates of a glyph of a distance-field font: the main shader reads such a texel as the
    /// distance to the glyph's edge. Real texture coordinates stay far below it.
    /// </summary>
    public const float DISTANCE_FIELD_U = 16f;

    // Raylib's default drawing (texel times tint) and, for texture coordinates moved by DISTANCE_FIELD_U, a glyph's
    // edge where the distance crosses one half, smoothed over about a screen pixel at whatever scale it is drawn.
    private const string MAIN_SOURCE = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            float field = step(8.0, fragTexCoord.x);
            vec4 texel = texture(texture0, fragTexCoord - vec2(16.0 * field, 0.0));
            float smoothing = max(fwidth(texel.r) * 0.75, 0.001);
            float edge = smoothstep(0.5 - smoothing, 0.5 + smoothing, texel.r);
            finalColor = mix(texel, vec4(1.0, 1.0, 1.0, edge), field) * fragColor * colDiffuse;
        }
        """;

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
        Main = Raylib.LoadShaderFromMemory(null, MAIN_SOURCE);
        Fade = Raylib.LoadShaderFromMemory(null, FADE_SOURCE);
        Blur = Raylib.LoadShaderFromMemory(null, BLUR_SOURCE);
        _blurStepLocation = Raylib.GetShaderLocation(Blur, "blurStep");
        if (!Raylib.IsShaderValid(Main) || !Raylib.IsShaderValid(Fade) || !Raylib.IsShaderValid(Blur))
        {
            Log.Warning("[Desktop] A shader did not compile; what it draws is drawn with the default shader");
        }
    }

    public Shader Main { get; }

    public bool MainReady => Raylib.IsShaderValid(Main);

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
        Raylib.UnloadShader(Main);
        Raylib.UnloadShader(Fade);
        Raylib.UnloadShader(Blur);
    }
}
