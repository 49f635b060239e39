/*
 * Walks the current loop's scene roots in order and searches each one's hierarchy, either
 * gathering matches into an array or stopping at the first.
 */
namespace Morrowfen.Engine;

/// <summary>Searches over every loaded scene (the persistent one first).</summary>
public static class SceneQueries
{
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in GameLoop.Current.Scenes.AllRoots())
        {
            // The pattern also fails on a null Scene, so a root without a scene is skipped too.
            if (root.Scene is not { IsLoaded: true }) continue;
            // One list is shared by all roots, so this call must append, not clear.
            root.GetComponentsInChildren(results, includeInactive);
        }
        return results.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in GameLoop.Current.Scenes.AllRoots())
        {
            if (root.Scene is not { IsLoaded: true }) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            // Root order decides which match wins.
            if (c is not null) return c;
        }
        return null;
    }
}
