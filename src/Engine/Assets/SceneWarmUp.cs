using System.Text.Json;

namespace Morrowfen.Engine;

/// <summary>
/// Prepares a scene's load off the main thread while the window opens: reads its file and looks up the types it
/// names with their serialized fields and callbacks, so the real load finds the JSON reader's code compiled and
/// the per-type tables filled. It touches no loop and no cache that is not safe across threads, and says
/// nothing: a broken file is left for the real load to report.
/// </summary>
internal static class SceneWarmUp
{
    public static void Run(string sceneName)
    {
        try
        {
            var full = Path.Combine(ResourcePaths.Root, SceneManager.SceneAssetName(sceneName) + ".json");
            if (!File.Exists(full)) return;
            Walk(AssetDatabase.ParseJson(File.ReadAllBytes(full), full));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    private static void Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item);
                break;
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (p.Name == ValueReader.TypeKey && p.Value.ValueKind == JsonValueKind.String) Prepare(p.Value.GetString()!);
                    else Walk(p.Value);
                }
                break;
        }
    }

    private static void Prepare(string typeName)
    {
        var type = TypeIndex.Find(typeName, out _);
        if (type is null) return;
        FieldMap.Of(type);
        if (typeof(Behaviour).IsAssignableFrom(type)) LifecycleFlags.For(type);
    }
}
