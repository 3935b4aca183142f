/*
 * Builds one screen holding the element kinds tested here, runs it until it is steady, and then
 * checks that further frames allocate no managed memory on the test's thread. Twenty images are
 * each turned by a routine of their own, beside a label, a button, a slider and a mesh, so
 * routines, layout, input and drawing all do work in the counted frames. The order matters: what
 * is made once, at first use, has to be made before the counter is first read.
 */
using System.Collections;
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

[Collection(TestCollections.ALONE)]
public sealed class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// One wait object serves all twenty routines, so yielding it costs nothing; a new one on
        /// each turn of the loop would show up in the count.
        /// </summary>
        private static readonly WaitForSeconds _pause = new(0.1f);

        public IEnumerator Spin(Transform t)
        {
            while (true)
            {
                t.LocalRotation += 1f;
                yield return null;
                yield return _pause;
            }
        }
    }

    [Fact]
    public void SteadyFramesWithEveryKindOfElementAllocateNothing()
    {
        using var game = new HeadlessGame();
        var atlas = new SpriteAtlas();
        atlas.Add("a", new RgbaImage(8, 8));
        atlas.Add("b", new RgbaImage(8, 8));
        atlas.Pack(game.Backend);

        SceneObject screen = game.CreateUIObject("Screen");
        screen.AddComponent<UIRoot>();
        screen.AddComponent<HitTester>();
        screen.AddComponent<OpacityGroup>().Alpha = 0.8f;
        var spinner = screen.AddComponent<Spinner>();
        for (int i = 0; i < 20; i++)
        {
            SceneObject obj = game.CreateUIObject($"Image{i}", screen, stretch: false);
            obj.RectTransform!.SizeDelta = new Vector2(50f, 50f);
            Image image = obj.AddComponent<Image>();
            image.Sprite = atlas[i % 2 == 0 ? "a" : "b"];
            // The two remainders are independent, so both sprites are drawn both ways: image 0 is
            // a sliced "a", image 3 a sliced "b", images 1 and 2 are simple.
            image.Type = i % 3 == 0 ? ImageType.Sliced : ImageType.Simple;
            image.Border = new Vector4(2f);
            spinner.StartRoutine(spinner.Spin(obj.Transform));
        }

        SceneObject labelObject = game.CreateUIObject("Label", screen, stretch: false);
        labelObject.RectTransform!.SizeDelta = new Vector2(300f, 200f);
        TextLabel label = labelObject.AddComponent<TextLabel>();
        label.Text = "A longer text that wraps over\nseveral lines of the label";
        label.OutlineColor = Color.Black;
        label.ShadowColor = Color.Gray;

        SceneObject buttonObject = game.CreateUIObject("Button", screen, stretch: false);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>();
        SceneObject sliderObject = game.CreateUIObject("Slider", screen, stretch: false);
        sliderObject.RectTransform!.AnchoredPosition = new Vector2(0f, -300f);
        sliderObject.AddComponent<Image>();
        sliderObject.AddComponent<Slider>();
        var meshObject = new SceneObject(game.Host, "Cover") { Layer = Layers.DEFAULT };
        MeshRenderer mesh = meshObject.AddComponent<MeshRenderer>();
        mesh.Mesh = Mesh.Quad(3.6f, 6.4f);
        mesh.Material = new Material(ShaderNames.SCREEN_COLOR_OVERLAY) { Color = new Color(0f, 0f, 0f, 0.5f) };

        // Warm up, including a press and a drag on the slider (the first drag makes its handlers' delegates).
        game.RunFrames(30);
        Vector2 slider = game.WindowPointOf(sliderObject.RectTransform);
        game.Input.PointerDown(slider);
        game.RunFrames(3);

        long before = 0;
        for (int i = 0; i < 200; i++)
        {
            // The first 80 frames of the drag are not counted. The count covers frames 80 to 199,
            // in which the pointer makes three full sweeps of 40 positions.
            if (i == 80)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            game.Input.MoveTo(slider + new Vector2(i % 40, 0f));
            game.RunFrame();
        }

        // Read before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: a frame that draws nothing would allocate nothing either.
        Assert.True(game.Backend.LastFrame.Quads > 20);
    }
}
