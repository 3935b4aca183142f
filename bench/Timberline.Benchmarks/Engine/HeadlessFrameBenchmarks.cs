/*
 * Measures a whole frame of a fixed, busy UI scene, and its drawing and a hit test on their own.
 * Setup builds the scene once and starts the routines that keep it changing; the benchmarks then
 * share that one game. Each whole frame moves the routines on, so the scene's state carries over
 * from one call to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Engine;

/// <summary>
/// One whole headless frame (input, updates, routines, drawing through the headless backend) of a scene of 1,000
/// UI objects, images and text labels under opacity groups on atlas sprites, with 50 routines moving and fading
/// them. The frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    /// <summary>
    /// 20 panels of 24 images and 25 labels make 980 objects, and the panels themselves bring them
    /// to the 1,000 named in the benchmark's description.
    /// </summary>
    public const int PANELS = 20;
    public const int IMAGES_PER_PANEL = 24;
    public const int LABELS_PER_PANEL = 25;
    public const int ROUTINES = 50;

    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var atlas = new SpriteAtlas();
        // The images pick their sprites with i % 8, so cell0 to cell7 must all exist.
        for (int i = 0; i < 8; i++)
        {
            atlas.Add($"cell{i}", new RgbaImage(64, 64));
        }

        atlas.Pack(_game.Backend);
        var moving = new List<Transform>();
        var fading = new List<Graphic>();
        for (int p = 0; p < PANELS; p++)
        {
            SceneObject panel = _game.CreateUIObject($"Panel{p}");
            panel.AddComponent<OpacityGroup>().Alpha = 0.9f;
            for (int i = 0; i < IMAGES_PER_PANEL; i++)
            {
                SceneObject obj = _game.CreateUIObject($"Image{i}", panel, stretch: false);
                obj.RectTransform!.SizeDelta = new Vector2(60f, 60f);
                // Eight columns from -280 to 280, 80 apart. The height depends on the panel alone,
                // so images 0, 8 and 16 of a panel lie on top of each other.
                obj.RectTransform.AnchoredPosition = new Vector2((i % 8 * 80) - 280f, (p * 60) - 600f);
                Image image = obj.AddComponent<Image>();
                image.Sprite = atlas[$"cell{i % 8}"];
                moving.Add(obj.Transform);
            }

            for (int i = 0; i < LABELS_PER_PANEL; i++)
            {
                SceneObject obj = _game.CreateUIObject($"Label{i}", panel, stretch: false);
                obj.RectTransform!.SizeDelta = new Vector2(200f, 40f);
                TextLabel label = obj.AddComponent<TextLabel>();
                label.Text = i % 2 == 0 ? "12,345" : "Best score";
                label.FontSize = 28f;
                fading.Add(label);
            }
        }

        var driver = new SceneObject(_game.Host, "Driver").AddComponent<Driver>();
        for (int r = 0; r < ROUTINES; r++)
        {
            // Even routines move and odd ones fade, 25 of each. The strides spread them over the
            // panels without a repeat: images 0, 14, 28 up to 336 of 480, labels 5, 15, 25 up to
            // 245 of 500.
            driver.StartRoutine(r % 2 == 0 ? driver.Move(moving[r * 7 % moving.Count]) : Driver.Fade(fading[r * 5 % fading.Count]));
        }

        // Takes the routines through their first steps here, outside the measured calls.
        _game.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "Headless frame: 1,000 objects, 50 routines")]
    public void Frame() => _game.RunFrame();

    [Benchmark(Description = "Drawing alone, same scene")]
    public void Draw()
    {
        _game.Host.Renderer.Draw();
        _game.Host.Renderer.Present();
    }

    [Benchmark(Description = "Hit test at the centre, same scene")]
    public Graphic? HitTest() => _game.Host.Input.HitTest(new Vector2(360f, 640f));

    private sealed class Driver : Component
    {
        /// <summary>
        /// One wait object shared by all the fades, so a step allocates no new one.
        /// </summary>
        private static readonly WaitForSeconds _pause = new(0.05f);

        public IEnumerator Move(Transform transform)
        {
            // Read once, when the routine first runs. Each later position is this plus an offset
            // of at most 10, so the swing does not drift.
            Vector2 start = transform.LocalPosition;
            float t = 0f;
            while (true)
            {
                t += Time.DeltaTime;
                transform.LocalPosition = start + new Vector2(MathF.Sin(t) * 10f, 0f);
                yield return null;
            }
        }

        public static IEnumerator Fade(Graphic graphic)
        {
            while (true)
            {
                // Flips between two values: 1 becomes 0.4, and 0.4 becomes 1 after the next pause.
                graphic.Alpha = graphic.Alpha > 0.5f ? 0.4f : 1f;
                yield return _pause;
            }
        }
    }
}
