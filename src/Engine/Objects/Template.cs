namespace Hopscape.Engine.Objects;

/// <summary>
/// A recipe for an object tree. Instantiating it runs <see cref="Build"/> on a fresh root, then
/// makes the whole tree live: every component gets its creation call before the instantiation
/// returns, and its first-frame call before its first update, so a spawner can set fields in between.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => build(root);

    public override string ToString() => $"Template({Name})";
}
