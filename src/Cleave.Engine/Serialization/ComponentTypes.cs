using System.Reflection;

namespace Cleave.Engine.Serialization;

/// <summary>
/// Finds component classes by the names scene files give them, among the concrete
/// <see cref="Component"/> classes of the loaded assemblies (<see cref="Transform"/> excluded:
/// every object has one). The rule:
/// <list type="number">
/// <item>a name with a dot is a full name ("Cleave.Engine.UI.Image", "Vetra.Tween_Scale"; a nested
/// class as "Outer.Inner" or "Outer+Inner");</item>
/// <item>otherwise it is a class name; when several classes share it, the one in the global
/// namespace (the game's own classes) wins; then a public top-level class wins over nested and
/// non-public ones (helpers inside other classes, such as test fixtures); when that does not
/// decide, the name is ambiguous and the file must give the full name.</item>
/// </list>
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static int _assemblyCount = -1;
    static readonly HashSet<Assembly> _scanned = new();
    static readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    static readonly HashSet<string> _abstractNames = new(StringComparer.Ordinal);

    /// <summary>Answers the component class for <paramref name="name"/>; otherwise null and why not.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            Refresh();
            if (name.Contains('.') || name.Contains('+'))
            {
                if (_byFullName.TryGetValue(name.Replace('+', '.'), out Type? full)) return full;
                problem = $"unknown component type \"{name}\"";
                return null;
            }
            if (!_byShortName.TryGetValue(name, out List<Type>? candidates))
            {
                problem = _abstractNames.Contains(name)
                    ? $"component type \"{name}\" is abstract: name one of the classes derived from it"
                    : $"unknown component type \"{name}\"";
                return null;
            }
            if (candidates.Count == 1) return candidates[0];
            Type[] global = candidates.Where(static t => t.Namespace is null && !t.IsNested).ToArray();
            if (global.Length == 1) return global[0];
            Type[] visible = candidates.Where(static t => t.IsPublic).ToArray();
            if (visible.Length == 1) return visible[0];
            problem = $"component type \"{name}\" is ambiguous: write one of "
                + string.Join(", ", candidates.Select(static t => "\"" + t.FullName!.Replace('+', '.') + "\""));
            return null;
        }
    }

    // Assemblies load lazily (many during the start-up); each one is looked through once, when a
    // look-up first sees it loaded, and its classes join the tables in loading order.
    static void Refresh()
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assemblyCount) return;
        foreach (Assembly assembly in assemblies)
        {
            if (!_scanned.Add(assembly)) continue;
            if (assembly.IsDynamic || !References(assembly, typeof(Component).Assembly)) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (Type? t in types)
            {
                if (t is null || t.ContainsGenericParameters || t == typeof(Transform)) continue;
                if (!typeof(Component).IsAssignableFrom(t)) continue;
                if (t.IsAbstract)
                {
                    _abstractNames.Add(t.Name);
                    continue;
                }
                if (!_byShortName.TryGetValue(t.Name, out List<Type>? list)) _byShortName[t.Name] = list = new List<Type>(1);
                list.Add(t);
                _byFullName.TryAdd(t.FullName!.Replace('+', '.'), t);
            }
        }
        _assemblyCount = assemblies.Length;
    }

    static bool References(Assembly assembly, Assembly engine)
    {
        if (assembly == engine) return true;
        string engineName = engine.GetName().Name!;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            if (reference.Name == engineName) return true;
        return false;
    }
}
