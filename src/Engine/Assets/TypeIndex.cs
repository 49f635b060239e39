using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>
/// Finds the types named by <c>$type</c> across every assembly of the program. Game types live in
/// assemblies the engine does not reference, so the index walks the entry assembly's references too
/// (they may not be loaded yet when the first asset is read).
/// </summary>
internal static class TypeIndex
{
    private static readonly object Gate = new();
    private static Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    private static int s_assemblyCount = -1;

    /// <summary>The type with this full name, or null. Nested types may be written with '+' or '.'.</summary>
    public static Type? Find(string fullName, out bool ambiguous)
    {
        lock (Gate)
        {
            if (s_assemblyCount < 0) Rebuild();
            if (!s_byName.TryGetValue(fullName, out var t))
            {
                // A type of an assembly loaded since the last scan.
                if (AppDomain.CurrentDomain.GetAssemblies().Length != s_assemblyCount) Rebuild();
                s_byName.TryGetValue(fullName, out t);
            }
            ambiguous = t is null && s_byName.ContainsKey(fullName);
            return t;
        }
    }

    private static void Rebuild()
    {
        LoadReferencedAssemblies();
        LoadProgramFolderAssemblies();
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t?.FullName is not { } name || t.IsGenericTypeDefinition) continue;
                Add(map, name, t);
                if (name.Contains('+')) Add(map, name.Replace('+', '.'), t);
            }
        }
        s_byName = map;
        s_assemblyCount = assemblies.Length;
    }

    private static void Add(Dictionary<string, Type?> map, string name, Type t)
    {
        // Two assemblies defining one name: remembered as ambiguous (null) so the error can say so.
        if (map.TryGetValue(name, out var existing)) { if (existing != t) map[name] = null; }
        else map[name] = t;
    }

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is { } n && seen.Add(n)) queue.Enqueue(a);
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            if (IsFramework(asm.GetName().Name)) continue;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                if (r.Name is null || IsFramework(r.Name) || !seen.Add(r.Name)) continue;
                try { queue.Enqueue(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    /// <summary>
    /// Assemblies beside the program that nothing has loaded yet: a test or tool that names game types
    /// only in content never references them in its own metadata.
    /// </summary>
    private static void LoadProgramFolderAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (IsFramework(name) || loaded.Contains(name)) continue;
            try { Assembly.Load(AssemblyName.GetAssemblyName(path)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
}
