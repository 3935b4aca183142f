using Tessra.Common.Utils;

namespace Tessra.Common;

/// <summary>
/// Covers the screen with a colour that fades in over the first half of <see cref="duration"/> and out over the
/// second, drawn by the director's overlay camera above everything else.
/// </summary>
public class TransitionFade : SceneTransitionSequential
{
    public const string COVER_NAME = "TransitionFade";

#pragma warning disable IDE1006 // the library's field names, which callers set
    /// <summary>The whole transition in seconds; each half takes half of it.</summary>
    public float duration;

    /// <summary>The cover's colour; its alpha is replaced while running.</summary>
    public Color color = Color.Clear;

    public TweenFunc.TweenType tweenOut = TweenFunc.TweenType.Linear;

    public TweenFunc.TweenType tweenIn = TweenFunc.TweenType.Linear;
#pragma warning restore IDE1006

    private ActionEaseInterval? _easeFadeOut;
    private ActionEaseInterval? _easeFadeIn;
    private SceneObject? _objEffect;
    private Material? _material;

    /// <summary>The cover while the fade runs, null before and after.</summary>
    public SceneObject? Cover => _objEffect;

    /// <summary>The cover's colour now, alpha included.</summary>
    public Color CoverColor => _material?.Color ?? color.WithAlpha(0f);

    public override void Enter()
    {
        _easeFadeOut = new ActionEaseInterval { duration = duration * 0.5f, tweenType = tweenOut };
        _easeFadeIn = new ActionEaseInterval { duration = duration * 0.5f, tweenType = tweenIn };

        SceneDirector director = SceneDirector.Instance
            ?? throw new InvalidOperationException("A fade needs the scene director.");
        _material = new Material(ShaderNames.SCREEN_COLOR_OVERLAY) { Color = color };
        _objEffect = new SceneObject(COVER_NAME, parent: director.SceneObject) { Layer = SceneDirector.OverlayLayer };
        MeshRenderer renderer = _objEffect.AddComponent<MeshRenderer>();
        renderer.Mesh = director.CreateQuadMesh();
        renderer.Material = _material;
    }

    public override bool StepOut(float dt) => Step(_easeFadeOut!, dt, 0f, 1f);

    public override bool StepIn(float dt) => Step(_easeFadeIn!, dt, 1f, 0f);

    public override void End()
    {
        // At once, not at the end of the frame: a fade that ran within one frame is never drawn.
        _objEffect?.DestroyImmediate();
        _objEffect = null;
    }

    private bool Step(ActionEaseInterval ease, float dt, float from, float to)
    {
        float f = ease.Step(dt);
        float alpha = Math.Clamp(from + ((to - from) * f), 0f, 1f);
        _material!.Color = _material.Color.WithAlpha(alpha);
        return ease.IsFinished;
    }
}
