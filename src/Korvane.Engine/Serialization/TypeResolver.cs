/*
 * Turns type names into runtime types by searching an index built from the loaded non-platform
 * assemblies. Find first has EnsureIndex load the entry assembly's references, once, and rebuild
 * the two lookup tables if an assembly load has marked them dirty. It then tries the cache, the
 * index through FindIndexed, and last the runtime's own lookup. The tables, the flags and the
 * cache are shared static state guarded by one lock, which the load handler takes too.
 */
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Finds types by the names scene files use: a class name, or a full name where two classes share one.
/// Assemblies are scanned lazily and the index is rebuilt when more assemblies load, so framework
/// assemblies loaded after the engine are found too.
/// </summary>
public static class TypeResolver
{
    /// <summary>
    /// Monitor locks are re-entrant, and this code needs that: loading a reference inside
    /// EnsureIndex raises AssemblyLoad on the same thread, whose handler takes this lock again.
    /// </summary>
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>>? bySimpleName;
    private static Dictionary<string, Type>? byFullName;
    private static bool referencesLoaded;
    private static bool dirty = true;
    /// <summary>
    /// Holds successful index lookups only, keyed by the name as passed in and the base type, since
    /// the same name can give different types for different bases. Emptied on a rebuild, because a
    /// new assembly can make a name ambiguous.
    /// </summary>
    private static readonly Dictionary<(string, Type), Type> resolved = new();

    static TypeResolver()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, args) =>
        {
            // The index leaves these assemblies out, so their loading must not cost a rebuild.
            if (args.LoadedAssembly.IsDynamic || IsPlatformAssembly(args.LoadedAssembly)) return;
            lock (gate) dirty = true;
        };
    }

    /// <summary>
    /// Resolves a name to a type assignable to <paramref name="baseType"/>. Returns null and sets
    /// <paramref name="error"/> when nothing or more than one type matches.
    /// </summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "an empty type name";
            return null;
        }
        EnsureIndex();
        lock (gate)
        {
            if (resolved.TryGetValue((name, baseType), out var known)) return known;
            // Three outcomes: a type, null with an error (the name is known but unusable, so the
            // search stops), or null without an error, which goes on to the runtime lookup.
            var found = FindIndexed(name, baseType, out error);
            if (found is not null) resolved[(name, baseType)] = found;
            if (found is not null || error is not null) return found;
        }
        Type? fromRuntime;
        try
        {
            // Reaches types the index skips, such as "System.Int32". It runs outside the lock and
            // its result is not cached.
            fromRuntime = Type.GetType(name, throwOnError: false);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            fromRuntime = null; // a malformed name is just not a type
        }
        if (fromRuntime is not null && baseType.IsAssignableFrom(fromRuntime)) return fromRuntime;
        error = "unknown type '" + name + "'";
        return null;
    }

    /// <summary>
    /// Call with the lock held and after EnsureIndex, as both tables are null until then.
    /// </summary>
    private static Type? FindIndexed(string name, Type baseType, out string? error)
    {
        error = null;
        {
            var normalised = name.Trim();
            // Keys use '.' for nesting, so "Game.Outer+Inner" misses at first and is found as
            // "Game.Outer.Inner". An exact match of the wrong base ends the search with an error.
            if (byFullName!.TryGetValue(normalised, out var exact) || byFullName.TryGetValue(normalised.Replace('+', '.'), out exact))
            {
                if (baseType.IsAssignableFrom(exact)) return exact;
                error = "'" + name + "' is not a " + baseType.Name;
                return null;
            }
            if (normalised.Contains('.'))
            {
                // A partly qualified name ("Outer.Inner", "Sub.Type") matches the end of full names.
                var suffix = "." + normalised.Replace('+', '.');
                // The leading dot keeps "Sub.Type" from matching "Game.MySub.Type". Filtering by
                // base before counting means unrelated types cause no ambiguity.
                var bySuffix = byFullName.Where(p => p.Key.EndsWith(suffix, StringComparison.Ordinal) && baseType.IsAssignableFrom(p.Value))
                    .Select(p => p.Value).Distinct().ToList();
                if (bySuffix.Count == 1) return bySuffix[0];
                if (bySuffix.Count > 1)
                {
                    error = "'" + name + "' is ambiguous; use one of the full names " +
                            string.Join(", ", bySuffix.Select(t => DisplayName(t)).OrderBy(s => s, StringComparer.Ordinal));
                    return null;
                }
            }
            if (bySimpleName!.TryGetValue(normalised, out var candidates))
            {
                // Of two classes named "Door", the name still resolves if just one fits the base.
                var matching = candidates.Where(baseType.IsAssignableFrom).ToList();
                if (matching.Count == 1) return matching[0];
                if (matching.Count > 1)
                {
                    error = "'" + name + "' is ambiguous; use one of the full names " +
                            string.Join(", ", matching.Select(t => DisplayName(t)).OrderBy(s => s, StringComparer.Ordinal));
                    return null;
                }
                error = "'" + name + "' is not a " + baseType.Name;
                return null;
            }
        }
        return null;
    }

    public static Type? Find(string name, Type baseType) => Find(name, baseType, out _);

    /// <summary>The text a scene file uses for a type: its full name, with '.' for nested types.</summary>
    public static string DisplayName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static void EnsureIndex()
    {
        lock (gate)
        {
            if (!referencesLoaded)
            {
                // Loading must precede the dirty check below, because each newly loaded
                // non-platform assembly sets that flag.
                referencesLoaded = true;
                LoadReferencedAssemblies();
            }
            if (!dirty && bySimpleName is not null) return;
            // Cleared before the scan, so that a load triggered by reading types marks the index
            // stale again for the next call.
            dirty = false;
            resolved.Clear();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var full = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var assembly in assemblies)
            {
                if (assembly.IsDynamic || IsPlatformAssembly(assembly)) continue;
                foreach (var type in SafeTypes(assembly))
                {
                    if (type.IsGenericTypeDefinition || type.Name.StartsWith('<')) continue;
                    var display = DisplayName(type);
                    // When two assemblies define the same full name, the one scanned first keeps
                    // the key.
                    full.TryAdd(display, type);
                    if (!simple.TryGetValue(type.Name, out var list)) simple[type.Name] = list = new List<Type>();
                    if (!list.Contains(type)) list.Add(type);
                }
            }
            bySimpleName = simple;
            byFullName = full;
        }
    }

    // The entry assembly's references (the framework, for the player) may not be loaded before the first scene.
    private static void LoadReferencedAssemblies()
    {
        var start = Assembly.GetEntryAssembly();
        if (start is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        pending.Push(start);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // Recording names in the set ends cycles between assemblies. Platform references
                // are neither loaded nor followed.
                if (reference.Name is null || !seen.Add(reference.Name) || IsPlatformName(reference.Name)) continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (Exception)
                {
                    // An unloadable reference cannot hold scene types; skip it.
                }
            }
        }
    }

    private static bool IsPlatformAssembly(Assembly assembly) => IsPlatformName(assembly.GetName().Name ?? "");

    /// <summary>
    /// These are prefix tests, so an assembly named "SystemsPack" counts as platform and its types
    /// stay out of the index.
    /// </summary>
    private static bool IsPlatformName(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal) ||
        name.StartsWith("testhost", StringComparison.Ordinal) || name.StartsWith("BenchmarkDotNet", StringComparison.Ordinal);

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types that failed to load appear as null here; the rest of the assembly remains
            // usable.
            return ex.Types.Where(t => t is not null)!;
        }
        catch (Exception)
        {
            return Array.Empty<Type>();
        }
    }
}
