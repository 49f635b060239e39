using Raylib_cs;

namespace Morrowfen.Backend;

/// <summary>Plain raylib material set-up for code that draws with raylib directly (the render benchmark's baseline).</summary>
internal static unsafe class RaylibMaterials
{
    public static Raylib_cs.Material DefaultWithColor(Raylib_cs.Color color)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return m;
    }
}
