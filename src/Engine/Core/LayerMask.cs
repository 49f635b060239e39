using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>A mask of the named layers. An unknown name is an error: a silent 0 would make queries miss.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var table = GameLoop.Current.Layers;
        var v = 0;
        foreach (var n in names)
        {
            var l = table.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static int NameToLayer(string name) => GameLoop.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => GameLoop.Current.Layers.LayerToName(layer);
}
