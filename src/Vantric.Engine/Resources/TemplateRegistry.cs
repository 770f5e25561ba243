namespace Vantric.Engine.Resources;

/// <summary>
/// Scene templates: C# builder functions registered by name ("Board/BlockCell", "Pages/GamePage",
/// "Popups/YesOrNoPopup", "UI/PackButton", …) that build the node tree the game expects.
/// <see cref="Instantiate"/> makes one copy; an unknown name is an error that names it.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Node?, Node>> _builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers <paramref name="builder"/> under <paramref name="name"/>. The builder gets the parent
    /// (or null for a root) and returns the root node of the new tree. A name is registered once.
    /// </summary>
    public void Register(string name, Func<Node?, Node> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(name, builder))
            throw new ArgumentException($"A scene template named \"{name}\" is already registered.", nameof(name));
    }

    /// <summary>Whether a template of that name exists.</summary>
    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>The registered names, in no particular order.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>
    /// Builds the template under <paramref name="parent"/> (a root when null) and returns its root node.
    /// Throws <see cref="KeyNotFoundException"/> naming the template when none is registered under the name.
    /// </summary>
    public Node Instantiate(string name, Node? parent = null)
    {
        if (name == null || !_builders.TryGetValue(name, out var builder))
            throw new KeyNotFoundException($"No scene template named \"{name}\"");
        var node = builder(parent)
            ?? throw new InvalidOperationException($"The scene template \"{name}\" built nothing.");
        // Builders may make the tree as a root; put it where the caller asked.
        if (node.Parent != parent) node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>Builds the template and returns the component of type <typeparamref name="T"/> on its root node.</summary>
    public T Instantiate<T>(string name, Node? parent = null) where T : class
    {
        var node = Instantiate(name, parent);
        var component = node.GetComponent<T>();
        if (component != null) return component;
        node.DestroyImmediate();
        throw new InvalidOperationException($"The scene template \"{name}\" has no {typeof(T).Name} on its root node.");
    }
}
