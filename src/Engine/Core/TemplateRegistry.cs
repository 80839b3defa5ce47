/*
 * Keeps one template per name, compared case-sensitively, so adding a second under the same name
 * replaces the first. Find suits optional names and Get required ones.
 */
namespace Engine;

/// <summary>Templates by name, for data files that name them.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, object> templates = new(StringComparer.Ordinal);

    public void Add<T>(Template<T> template) where T : Component => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);
    public IEnumerable<string> Names => templates.Keys;

    /// <summary>
    /// Null covers both an unknown name and a template whose root type is not exactly T.
    /// </summary>
    public Template<T>? Find<T>(string name) where T : Component
        => templates.TryGetValue(name, out var t) ? t as Template<T> : null;

    /// <summary>The template of that name whatever it builds, or null.</summary>
    public ITemplate? Find(string name) => templates.TryGetValue(name, out var t) ? (ITemplate)t : null;

    public Template<T> Get<T>(string name) where T : Component
    {
        // A missing name and a wrong root type throw different exceptions.
        if (!templates.TryGetValue(name, out var t))
            throw new KeyNotFoundException($"No template named '{name}'.");
        return t as Template<T> ?? throw new InvalidCastException($"Template '{name}' does not build a {typeof(T).Name}.");
    }
}
