using System.Reflection;

namespace Morrowfen.Engine;

/// <summary>
/// Finds the types named by <c>$type</c> across every assembly of the program. Game types live in
/// assemblies the engine does not reference, so the index loads the entry assembly's references too
/// (they may not be loaded yet when the first asset is read). A name is looked up in each assembly's own
/// table of types when first asked and remembered: reading every type of every assembly (the framework's
/// too) cost a fifth of the time to the first frame.
/// </summary>
internal static class TypeIndex
{
    private static readonly object Gate = new();
    // Found and ambiguous names for good; unknown names with the number of assemblies they were looked for in.
    private static readonly Dictionary<string, (Type? Type, bool Ambiguous, int Assemblies)> s_byName = new(StringComparer.Ordinal);
    private static bool s_loaded;
    private static bool s_folderLoaded;

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        LoadReferencedAssemblies();
        s_loaded = true;
    }

    /// <summary>The type with this full name, or null. Nested types may be written with '+' or '.'.</summary>
    public static Type? Find(string fullName, out bool ambiguous)
    {
        lock (Gate)
        {
            if (s_byName.TryGetValue(fullName, out var known) && (known.Type is not null || known.Ambiguous))
            {
                ambiguous = known.Ambiguous;
                return known.Type;
            }
            EnsureLoaded();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            // Unknown before: asked again only once an assembly has been loaded since.
            if (known.Assemblies != assemblies.Length || !s_byName.ContainsKey(fullName))
            {
                known = Lookup(fullName, assemblies);
                if (known.Type is null && !known.Ambiguous && !s_folderLoaded)
                {
                    // Only a name the program's references do not hold sends the index to the program folder.
                    LoadProgramFolderAssemblies();
                    s_folderLoaded = true;
                    assemblies = AppDomain.CurrentDomain.GetAssemblies();
                    known = Lookup(fullName, assemblies);
                }
                s_byName[fullName] = known;
            }
            ambiguous = known.Ambiguous;
            return known.Type;
        }
    }

    private static (Type?, bool, int) Lookup(string fullName, Assembly[] assemblies)
    {
        Type? found = null;
        var ambiguous = false;
        // Type names only: generic arguments and assembly names are not part of a full name here.
        if (fullName.Length == 0 || fullName.IndexOfAny(['[', ']', ',', '&', '*']) >= 0) return (null, false, assemblies.Length);
        foreach (var candidate in Spellings(fullName))
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            Type? t;
            try { t = asm.GetType(candidate, throwOnError: false); }
            catch (Exception e) when (e is ArgumentException or FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException) { continue; }
            if (t is null || t.IsGenericTypeDefinition) continue;
            // Two assemblies defining one name: ambiguous, so the error can say so.
            if (found is null) found = t;
            else if (found != t) ambiguous = true;
        }
        return ambiguous ? (null, true, assemblies.Length) : (found, false, assemblies.Length);
    }

    /// <summary>The name as written, then (for a name without '+') every reading of its last dots as nesting.</summary>
    private static IEnumerable<string> Spellings(string fullName)
    {
        yield return fullName;
        if (fullName.Contains('+')) yield break;
        for (var i = fullName.LastIndexOf('.'); i > 0; i = fullName.LastIndexOf('.', i - 1))
            yield return fullName[..i] + "+" + fullName[(i + 1)..].Replace('.', '+');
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
