namespace Morrowfen.Engine;

/// <summary>
/// Loads content by name from the Resources folder (<see cref="ResourcePaths.Root"/>). A name is the path below
/// Resources without extension ("Configs/Settings"). Each asset is read once per loop and shared: two loads
/// and every reference give the same object. Failures throw <see cref="AssetLoadException"/>.
/// </summary>
public static class Resources
{
    /// <summary>
    /// Loads one asset as <typeparamref name="T"/>: a data asset, a <see cref="Texture2D"/> (PNG), a
    /// <see cref="TextAsset"/>, or a template as its root <see cref="SceneObject"/> or one of the root's components.
    /// </summary>
    public static T Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var db = AssetDatabase.Current;
        return db.Run(name, () =>
        {
            var asset = db.LoadAsset(name, null, null);
            if (AssetDatabase.Adapt(asset, typeof(T)) is T t) return t;
            throw new AssetLoadException(db.DisplayFileOf(name), "$",
                $"\"{name}\" is {AssetDatabase.KindOf(asset)}, not a {ValueReader.TypeName(typeof(T))}");
        });
    }

    /// <summary>
    /// Loads every asset under <paramref name="folder"/> (and its subfolders; "" is everything), ordered by path,
    /// and returns those that are a <typeparamref name="T"/>. Scenes are left to the scene manager.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        var db = AssetDatabase.Current;
        return db.Run(folder, () =>
        {
            var result = new List<T>();
            foreach (var name in db.Names(folder))
            {
                var asset = db.LoadAsset(name, null, null);
                if (AssetDatabase.Adapt(asset, typeof(T)) is T t) result.Add(t);
            }
            return result.ToArray();
        });
    }

    /// <summary>Every asset name under <paramref name="folder"/> ("" is everything), ordered by path.</summary>
    public static IReadOnlyList<string> Names(string folder = "") => AssetDatabase.Current.Names(folder);

    /// <summary>True when the name is a scene document (a JSON array of root objects).</summary>
    public static bool IsScene(string name)
    {
        var db = AssetDatabase.Current;
        return db.Run(name, () => db.LoadAsset(name, null, null) is SceneAsset);
    }

    /// <summary>Forgets assets that were destroyed, so the next load reads them from disk again.</summary>
    public static void UnloadUnusedAssets() => AssetDatabase.Current.DropDestroyed();

    /// <summary>Raised on every failed load of the current loop (the host ends the game with the one-line message).</summary>
    public static event Action<AssetLoadException>? LoadFailed
    {
        add => AssetDatabase.Current.LoadFailed += value;
        remove => AssetDatabase.Current.LoadFailed -= value;
    }
}
