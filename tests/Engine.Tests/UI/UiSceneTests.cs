/*
 * Loads real test content instead of building it in code, and checks that scene data, layout, rich
 * text and generated sprites arrive as the engine should deliver them. One test steps a whole
 * scene and looks up widgets by their path under the canvas, so renaming an object in the scene
 * breaks it. The other reads single pixels of sprite textures.
 */
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.UI;

public class UiSceneTests
{
    [Fact]
    public void The_ui_test_scene_loads_with_every_widget_laid_out()
    {
        using var ui = new UiFixture(540, 960, eventSystem: false);
        SceneManager.LoadScene("Test/UiTestScene");
        // The load takes effect during stepping, so the scene is read only after two steps.
        ui.Step();
        ui.Step();
        var canvas = SceneManager.ActiveScene.RootObjects.First(o => o.Name == "Canvas").Transform;
        Assert.Equal(0.75f, canvas.SceneObject.GetComponent<Canvas>()!.ScaleFactor, 4);

        var content = (RectTransform)canvas.Find("ScrollView/Viewport/Content")!;
        // Eight rows of 60, seven gaps of 6 and 16 more give 538.
        Assert.Equal(8 * 60 + 7 * 6 + 16, content.Rect.Height, 2);
        var slider = canvas.Find("Slider")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal(0.7f, slider.Value, 4);
        // The slider shows its value by moving the fill's right anchor, so the two must agree.
        Assert.Equal(0.7f, ((RectTransform)canvas.Find("Slider/Fill")!).AnchorMax.X, 4);
        Assert.True(canvas.Find("Toggle/Check")!.SceneObject.GetComponent<Image>()!.Enabled);

        var rich = canvas.Find("RichText")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(new[] { "https://example.org" }, rich.LinkIds);
        Assert.Equal(2, rich.Items.Count(i => i.Kind == TextItemKind.Sprite));
        Assert.Equal(Color.FromBytes(0x5C, 0xD6, 0x5C), rich.Items[0].Color);

        // The clipped list draws with a scissor rectangle; the generated sprites carry textures.
        Assert.Contains(UiSystem.Current.DrawList.Batches, b => b.Clip is not null);
        var panel = canvas.Find("RedPanel")!.SceneObject.GetComponent<Image>()!;
        Assert.NotNull(panel.Sprite!.Texture);
        // One argument fills the four components, so the border is 16 on each side.
        Assert.Equal(new Vector4(16), panel.Sprite.Border);
    }

    [Fact]
    public void Generated_sprites_are_transparent_outside_their_shape()
    {
        using var loop = new TestLoop();
        var circle = Resources.Load<Sprite>("Test/Sprites/Circle");
        var tex = circle.Texture!;
        Assert.Equal(0f, tex.GetPixel(0, 0).A);
        Assert.Equal(1f, tex.GetPixel(64, 64).A);
        var ring = Resources.Load<Sprite>("Test/Sprites/Ring");
        // The ring's middle is a hole, so unlike the circle it must be transparent there.
        Assert.Equal(0f, ring.Texture!.GetPixel(ring.Texture.Width / 2, ring.Texture.Height / 2).A);
    }
}
