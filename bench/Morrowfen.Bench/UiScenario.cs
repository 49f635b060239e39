/*
 * Builds one canvas of stacked rows, then repeatedly swaps the label texts and asks the UI system
 * to update its canvases directly, without stepping the loop. Node creates the rows and what they
 * hold, and Change gives the labels their text for a frame. Thirty unmeasured rounds run first,
 * then 600 measured ones on the same elements, and the averages are printed as one line.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowfen.Engine;

namespace Morrowfen.Bench;

/// <summary>
/// A canvas of 1,500 elements (panels, icons, bars and 200 rich-text labels whose text changes every frame):
/// time and allocation of the per-frame UI update (layout, meshes, draw list), headless metrics.
/// </summary>
public sealed class UiScenario : IBenchScenario
{
    public string Name => "ui";

    public void Run()
    {
        const int elements = 1500, labels = 200, frames = 600, variants = 64;
        using var loop = new GameLoop(new GameLoopOptions { Strict = true }) { HasWindow = true };
        // No window is opened here, so the screen size is set by hand and stays the same from run
        // to run.
        Screen.Width = 540;
        Screen.Height = 960;
        SceneManager.CreateScene("bench");
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        // The cast throws unless the object's transform is a RectTransform by now, so it has to
        // follow the canvas components.
        var root = (RectTransform)canvasObj.Transform;

        var sprites = new TextSpriteAsset();
        sprites.sprites.Add(new TextSpriteEntry { name = "brains", sprite = Sprite.Create(new Texture2D(16, 16), name: "brains") });
        var sheet = new TextStyleSheet();
        sheet.styles.Add(new TextStyle { name = "HighlightGreen", openingDefinition = "<color=#5CD65C>", closingDefinition = "</color>" });

        var texts = new Text[labels];
        var made = 0;
        var rows = 0;
        // The count is tested only between rows: 200 rows of four make 800, then 234 rows of three
        // bring the total to 1,502.
        while (made < elements)
        {
            // A row: a panel with a list, an icon, a filled bar and (for 200 rows) a label.
            var row = Node("row" + rows, root);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-20, 60);
            // Offsets run from -10 to -1188 and repeat after 20 rows, so row 20 lies over row 0.
            row.AnchoredPosition = new Vector2(0, -10 - (rows % 20) * 62);
            row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.3f);
            row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 6;
            made++;
            var icon = Node("icon", row);
            icon.SceneObject.AddComponent<Image>().Color = Color.Yellow;
            icon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 50;
            made++;
            var bar = Node("bar", row);
            var fill = bar.SceneObject.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = (rows % 10) / 10f;
            bar.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 50;
            made++;
            if (rows < labels && made < elements)
            {
                var label = Node("label", row);
                var t = label.SceneObject.AddComponent<Text>();
                t.FontSize = 24;
                t.StyleSheet = sheet;
                t.SpriteAsset = sprites;
                t.Wrapping = true;
                label.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
                texts[rows] = t;
                made++;
            }
            rows++;
        }

        // Built ahead so that formatting the strings stays out of the measured allocation. Variant
        // 10 carries the numbers 370, 910 and +1.
        var values = new string[variants];
        for (var i = 0; i < variants; i++)
            values[i] = $"<sprite name=brains> <color=#FFD24A>{i * 37}</color> of <size=30>{900 + i}</size> " +
                        $"<style=HighlightGreen>+{i % 9}</style> <link=\"info\"><u>info</u></link>";

        var ui = UiSystem.Of(loop);
        // These rounds take the JIT and first-layout costs, which would otherwise raise the
        // averages.
        for (var f = 0; f < 30; f++)
        {
            Change(texts, values, f);
            ui.UpdateCanvases();
        }

        var sw = new Stopwatch();
        var alloc = BenchUtil.AllocatedBy(() =>
        {
            for (var f = 0; f < frames; f++)
            {
                Change(texts, values, f);
                // The watch covers the update alone, while the allocation count around the loop
                // also includes setting the texts.
                sw.Start();
                ui.UpdateCanvases();
                sw.Stop();
            }
        });
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"ui elements={elements} us_layout_per_frame={BenchUtil.F(us)} alloc_bytes_per_frame={BenchUtil.F(alloc / (double)frames)}");
    }

    /// <summary>
    /// Label i takes variant (frame + i) modulo the number of variants. With 64, label 10 shows
    /// variant 10 in frame 0 and variant 0 in frame 54, so its text differs from one frame to the
    /// next. Null slots are skipped, which would matter if the element target were too low to fill
    /// the array.
    /// </summary>
    private static void Change(Text[] texts, string[] values, int frame)
    {
        for (var i = 0; i < texts.Length; i++)
            if (texts[i] is not null) texts[i].Value = values[(frame + i) % values.Length];
    }

    private static RectTransform Node(string name, Transform parent)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }
}
