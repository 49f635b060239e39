using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>
/// Shaders by name: every shader asset below Resources/Shaders (loaded through the asset system once per loop
/// on the first lookup), plus shaders registered from code.
/// </summary>
public sealed class ShaderLibrary
{
    public const string Folder = "Shaders";
    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);
    private bool _loaded;

    private static ShaderLibrary? Current => GameLoop.HasCurrent ? GameLoop.Current.GetService(static _ => new ShaderLibrary()) : null;

    private ShaderLibrary() { }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (var shader in Resources.LoadAll<Shader>(Folder))
        {
            if (_byName.TryAdd(shader.shaderName, shader)) continue;
            Log.Error($"Two shader assets are named '{shader.shaderName}'; the first one is used.");
        }
    }

    /// <summary>Every known shader, by name.</summary>
    public static IReadOnlyList<Shader> All
    {
        get
        {
            var lib = Current;
            if (lib is null) return Array.Empty<Shader>();
            lib.EnsureLoaded();
            return lib._byName.Values.OrderBy(s => s.shaderName, StringComparer.Ordinal).ToArray();
        }
    }

    public static Shader? Find(string name)
    {
        var lib = Current;
        if (lib is not null)
        {
            lib.EnsureLoaded();
            if (lib._byName.TryGetValue(name, out var s)) return s;
        }
        Log.Warning($"Shader '{name}' not found.");
        return null;
    }

    /// <summary>Makes a shader built in code findable by its name in this loop.</summary>
    public static void Register(Shader shader)
    {
        var lib = Current ?? throw new InvalidOperationException("No game loop is running.");
        lib.EnsureLoaded();
        lib._byName[shader.shaderName] = shader;
    }
}
