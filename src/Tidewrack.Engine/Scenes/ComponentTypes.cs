/*
 * Finds the Type behind a component name in scene data. Find takes the lock, lets Refresh rebuild
 * both tables if the number of loaded assemblies differs from the last scan, then tries the full
 * name before the simple one. Register adds an assembly to the scan and forces a rebuild. The
 * tables and the count are shared static state, read and replaced only under Gate.
 */
using System.Reflection;

namespace Tidewrack.Engine;

/// <summary>Component classes by simple or full name, across the engine and every loaded assembly that
/// references it. Rebuilt when more assemblies have been loaded since the last lookup.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Extra = new();
    private static Dictionary<string, List<Type>> bySimpleName = new();
    private static Dictionary<string, Type> byFullName = new();
    /// <summary>
    /// Assembly count at the last scan; −1 equals no real count, so it forces the next Find to
    /// rescan.
    /// </summary>
    private static int scannedAssemblies = -1;

    /// <summary>Makes sure an assembly's components are found even before anything else loads it.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Extra.Add(assembly))
            {
                scannedAssemblies = -1;
            }
        }
    }

    /// <summary>The component type of that name, or null with the reason (unknown, or an ambiguous simple name).</summary>
    public static Type? Find(string name, out string error)
    {
        lock (Gate)
        {
            Refresh();
            error = "";
            // A type without a namespace is found here even when others share its simple name.
            if (byFullName.TryGetValue(name, out var full))
            {
                return full;
            }

            if (bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    return list[0];
                }

                error = $"ambiguous component type '{name}': {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
                return null;
            }

            error = $"unknown component type '{name}'";
            return null;
        }
    }

    private static void Refresh()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == scannedAssemblies)
        {
            return;
        }

        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var full = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in loaded.Concat(Extra).Distinct())
        {
            // Skips assemblies without a direct reference to the engine before loading their
            // types.
            if (assembly != engine && assembly.GetReferencedAssemblies().All(a => a.Name != engineName))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                // If two assemblies hold the same full name, the later one takes this entry, but
                // both join the simple-name list and make that name ambiguous.
                full[type.FullName!] = type;
                if (!simple.TryGetValue(type.Name, out var list))
                {
                    simple[type.Name] = list = new List<Type>();
                }

                list.Add(type);
            }
        }

        // Swapped only after a complete scan, so an exception midway leaves the old tables and
        // count.
        bySimpleName = simple;
        byFullName = full;
        scannedAssemblies = loaded.Length;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // The exception still carries the types that did load, with null for the others.
            return ex.Types.Where(t => t != null)!;
        }
    }
}
