using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>Where content lives: the Resources folder beside the executable unless overridden.</summary>
public static class ResourcePaths
{
    private static string? s_root;

    public static string Root
    {
        get => s_root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => s_root = value;
    }
}
