using System.Reflection;
using DorivIriver.Korvath;

namespace Content.Levels;

/// <summary>
/// Instantiates unit templates named in level files. The registry is typed by each template's root component, and a
/// level file names only the template: the unit classes are tried until one matches.
/// </summary>
public static class LevelTemplates
{
    static readonly Lazy<Type[]> unitTypes = new(FindUnitTypes);

    static Type[] FindUnitTypes()
    {
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
                if (t != null && typeof(Unit).IsAssignableFrom(t) && !t.ContainsGenericParameters) found.Add(t);
        }
        // The base class first: most templates are registered by it or by one of the four kinds.
        return found.OrderBy(t => t == typeof(Unit) ? 0 : 1).ThenBy(t => t.FullName, StringComparer.Ordinal).ToArray();
    }

    static readonly MethodInfo findMethod = typeof(TemplateRegistry).GetMethod(nameof(TemplateRegistry.Find))!;

    /// <summary>The template named <paramref name="name"/> as a factory of units, or null when it builds something else or is missing.</summary>
    public static Func<Vector3, Quaternion, Transform?, Unit>? FindUnit(TemplateRegistry registry, string name)
        => FindUnit(registry, name, out _);

    /// <summary>The same, with the unit class the template is registered by.</summary>
    public static Func<Vector3, Quaternion, Transform?, Unit>? FindUnit(TemplateRegistry registry, string name, out Type? unitType)
    {
        unitType = null;
        if (!registry.Contains(name)) return null;
        foreach (var type in unitTypes.Value)
        {
            object? template = findMethod.MakeGenericMethod(type).Invoke(registry, new object[] { name });
            if (template == null) continue;
            unitType = type;
            var instantiate = template.GetType().GetMethod("Instantiate", new[] { typeof(Vector3), typeof(Quaternion), typeof(Transform) })!;
            return (p, r, parent) => (Unit)instantiate.Invoke(template, new object?[] { p, r, parent })!;
        }
        return null;
    }
}
