/*
 * Checks the unit pictures by reading their raw pixels, four bytes each with alpha last. One test
 * renders the units found in the game's resources and judges coverage, dark rim, clear corner and
 * caching. The other builds a small model by hand and checks which of its parts ModelSnapshot
 * draws.
 */
using Data.Units;
using UI.Cards;

namespace Morrowfen.Game.Tests.Interface;

public sealed class UnitPictureTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private static (int Opaque, int Rim) Count(Texture2D t)
    {
        int opaque = 0, rim = 0;
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            // Faint pixels count as background. A drawn pixel belongs to the rim when its three
            // colours sum to less than 90, so 29, 29, 29 counts and 30, 30, 30 does not.
            if (t.Pixels[i + 3] < 200) continue;
            opaque++;
            if (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2] < 90) rim++;
        }
        return (opaque, rim);
    }

    [Fact]
    public void Every_shipped_zombie_gets_a_picture_of_its_own_model_with_a_rim_and_a_clear_background_made_once_per_loop()
    {
        var units = Resources.LoadAll<ZombieUnitConfig>("Configs/Units");
        // Without this an empty folder would let the loop below pass with nothing checked.
        Assert.NotEmpty(units);
        foreach (var unit in units)
        {
            var picture = UnitPictures.For(unit);
            Assert.NotNull(picture);
            // Raw RGBA, bottom row first, to look at: magick -size 128x128 -depth 8 rgba:picture-Walker.rgba -flip out.png
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, $"picture-{unit.Name}.rgba"), picture!.Pixels);
            var (opaque, rim) = Count(picture!);
            var all = picture!.Width * picture.Height;
            // The model must cover between a tenth and nine tenths of the picture. For 128 by 128
            // that means more than 1638 and fewer than 14745 of 16384 pixels.
            Assert.True(opaque > all / 10 && opaque < all * 9 / 10, $"{unit.Name}: {opaque} of {all} pixels drawn");
            Assert.True(rim > 100, $"{unit.Name}: {rim} rim pixels");
            Assert.Equal(0, picture.Pixels[3]); // a corner stays clear
            Assert.Same(picture, UnitPictures.For(unit));
        }
    }

    [Fact]
    public void A_picture_shows_only_the_opaque_models_of_the_active_parts()
    {
        var root = new SceneObject("Unit");
        SceneObject Part(string name, PrimitiveType type, Color color, float x, int queue = -1, bool active = true)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            o.AddComponent<MeshFilter>().SharedMesh = Mesh.CreatePrimitive(type);
            var m = new Material { Color = color, renderQueue = queue };
            o.AddComponent<MeshRenderer>().SharedMaterial = m;
            o.SetActive(active);
            return o;
        }
        Part("Body", PrimitiveType.Cube, Color.Red, 0);
        Part("Bar", PrimitiveType.Quad, Color.Blue, 3, queue: 3000);
        // The quad with queue 3000 stands for a part that is not opaque, and the green cube for an
        // inactive one. Their colours differ from the body's, so either would show up in the count
        // of other pixels.
        Part("Rubble", PrimitiveType.Cube, Color.Green, -3, active: false);
        var picture = ModelSnapshot.Render(root, 64);
        int red = 0, other = 0;
        for (var i = 0; i < picture.Pixels.Length; i += 4)
        {
            if (picture.Pixels[i + 3] < 255) continue;
            byte r = picture.Pixels[i], g = picture.Pixels[i + 1], b = picture.Pixels[i + 2];
            // Dark rim pixels fall below both thresholds and are counted on neither side.
            if (r > 100 && g < 40 && b < 40) red++;
            else if (g > 100 || b > 100) other++;
        }
        // A quarter of 64 by 64 is 1024 pixels. If the hidden parts widened the fitted area, the
        // cube would come out smaller.
        Assert.True(red > 64 * 64 / 4, $"{red} red pixels: the cube fills the picture it is fitted to");
        Assert.Equal(0, other);
    }
}
