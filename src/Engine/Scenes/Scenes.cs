namespace Engine;

/// <summary>Loads, unloads and looks up scenes of the current world.</summary>
public static class Scenes
{
    static SceneRegistry Registry => World.Current.Scenes;

    public static int loadedCount => Registry.loadedCount;
    public static Scene active => Registry.active;

    /// <summary>The scene that holds the objects kept across single loads.</summary>
    public static Scene kept => Registry.KeptScene;

    public static event Action<Scene, LoadMode> Loaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }

    public static event Action<Scene> Unloaded
    {
        add => Registry.SceneUnloaded += value;
        remove => Registry.SceneUnloaded -= value;
    }

    /// <summary>Makes a scene of the package loadable by name; <paramref name="build"/> creates its objects in file order.</summary>
    public static void RegisterBuiltIn(string name, Action<Scene> build) => Registry.RegisterBuiltIn(name, build);
    public static void AddSource(ISceneSource source) => Registry.AddSource(source);
    public static void RemoveSource(ISceneSource source) => Registry.RemoveSource(source);
    public static bool Exists(string name) => Registry.Exists(name);

    public static Scene? Load(string name, LoadMode mode = LoadMode.Single) => Registry.Load(name, mode);
    public static SceneOperation? LoadAsync(string name, LoadMode mode = LoadMode.Single) => Registry.LoadAsync(name, mode);
    public static SceneOperation? UnloadAsync(string name) => Registry.UnloadAsync(name);
    public static Scene? Get(string name) => Registry.Get(name);

    /// <summary>Moves a root object (and everything below it) into a loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent is not null) throw new ArgumentException("only a root object moves between scenes", nameof(go));
        if (scene.isLoaded) go.MoveToScene(scene);
    }
    public static Scene GetAt(int index) => Registry.Loaded[index];
    public static bool SetActive(string name) => Registry.SetActive(name);
}
