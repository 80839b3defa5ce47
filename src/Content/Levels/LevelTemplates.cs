using DorivIriver.Korvath;

namespace Content.Levels;

/// <summary>
/// Instantiates unit templates named in level files. The registry is typed by each template's root component, and a
/// level file names only the template: it must build a unit of some kind.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The template named <paramref name="name"/> as a factory of units, or null when it builds something else or is missing.</summary>
    public static Func<Vector3, Quaternion, Transform?, Unit>? FindUnit(TemplateRegistry registry, string name)
        => FindUnit(registry, name, out _);

    /// <summary>The same, with the unit class the template is registered by.</summary>
    public static Func<Vector3, Quaternion, Transform?, Unit>? FindUnit(TemplateRegistry registry, string name, out Type? unitType)
    {
        unitType = null;
        var template = registry.Find(name);
        if (template == null || !typeof(Unit).IsAssignableFrom(template.RootType)) return null;
        unitType = template.RootType;
        return (p, r, parent) => (Unit)template.InstantiateRoot(p, r, parent);
    }
}
