namespace Hopscape.Engine.Objects;

/// <summary>A loaded scene: its name and its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
}

/// <summary>
/// Scenes registered by name with a builder that lays out their objects. Loads are requested at any
/// time and happen at the end of the frame: every root object that does not survive loads is
/// destroyed, then the new scene's layout is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<GameEngine>> builders = new();
    private string? pending;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Active = new Scene("");
    }

    public Scene Active { get; private set; }
    public string? PendingLoad => pending;

    public void Register(string name, Action<GameEngine> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Error($"scene \"{name}\" is not registered; staying in \"{Active.Name}\"");
            return;
        }
        pending = name;
    }

    public void Reload() => Load(Active.Name);

    /// <summary>Loads a scene now. Only the engine's end of frame and the first start call this.</summary>
    internal void LoadNow(string name)
    {
        pending = null;
        var survivors = new List<GameObject>();
        foreach (var root in Active.Roots.ToList())
        {
            if (root.SurvivesSceneLoads && !root.IsDestroyed) survivors.Add(root);
            else engine.DestroyImmediate(root);
        }
        Active = new Scene(name);
        foreach (var s in survivors) { s.Scene = Active; Active.AddRoot(s); }
        engine.Log.Info($"scene \"{name}\" loading");
        engine.BuildAsUnit(() => builders[name](engine));
        engine.SceneLoaded?.Invoke(Active);
    }
}
