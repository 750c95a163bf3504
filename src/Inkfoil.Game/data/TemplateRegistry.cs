using Inkfoil.Engine;

namespace Inkfoil.Game;

/// <summary>Where the tables find the templates they name (stages, weapons, hats, skins, enemies).</summary>
public interface ITemplateRegistry
{
    void Register(string name, Prefab prefab);

    /// <summary>The template registered under <paramref name="name"/>, or null.</summary>
    Prefab? Get(string name);
}

/// <summary>Name-to-template map filled by the template builders at start-up.</summary>
public sealed class TemplateRegistry : ITemplateRegistry
{
    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);

    /// <summary>The process-wide registry the game's tables use.</summary>
    public static TemplateRegistry Default { get; } = new();

    public IEnumerable<string> Names => _prefabs.Keys;

    public void Register(string name, Prefab prefab)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(prefab);
        if (_prefabs.TryGetValue(name, out var existing) && !ReferenceEquals(existing, prefab))
            throw new InvalidOperationException($"Template '{name}' is already registered");
        _prefabs[name] = prefab;
    }

    public Prefab? Get(string name) => _prefabs.TryGetValue(name, out var p) ? p : null;

    public void Clear() => _prefabs.Clear();
}

public static class TemplateRegistryExtensions
{
    /// <summary>The named template, or a <see cref="ContentException"/> naming the table file and entry that asked for it.</summary>
    public static Prefab Resolve(this ITemplateRegistry registry, string name, string file, string entry)
    {
        return registry.Get(name)
            ?? throw new ContentException(file, entry, $"template '{name}' is not registered");
    }

    /// <summary>
    /// The component of type T on the named template's prototype, checked against the table's key.
    /// </summary>
    public static T ResolveComponent<T>(this ITemplateRegistry registry, string name, string file, string entry) where T : class
    {
        var prefab = registry.Resolve(name, file, entry);
        return prefab.Get<T>()
            ?? throw new ContentException(file, entry, $"template '{name}' has no {typeof(T).Name} component on its root");
    }
}
