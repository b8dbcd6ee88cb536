namespace Wreckway.Platform.Core;

/// <summary>
/// A recipe for an object tree, written in code. Each copy runs the recipe again on a fresh root, so
/// copies share nothing; the moments of the new objects run once the recipe has finished.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Template '{Name}'";
}
