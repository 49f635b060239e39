using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Process-wide table of shader property names and their integer ids (ids are stable for the run).</summary>
internal static class PropertyIds
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            ByName[name] = id;
            return id;
        }
    }

    public static string ToName(int id)
    {
        lock (Gate) return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}";
    }
}
