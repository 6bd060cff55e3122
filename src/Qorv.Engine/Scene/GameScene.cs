namespace Qorv.Engine.Scene;

/// <summary>A loaded scene: a name and its root objects, in sibling order.</summary>
public sealed class GameScene
{
    private readonly List<GameObject> _roots = new();

    internal GameScene(string name)
    {
        this.name = name;
        Random = new Randomness.RandomSource(Randomness.GameRandom.NextSceneSeed(name));
    }

    public string name { get; }

    /// <summary>This scene's random stream: seeded when the scene is made, replaced or seeded anew by its owner
    /// (a battle at battle start), so each battle draws from its own stream.</summary>
    public Randomness.RandomSource Random { get; set; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => _roots.Count;

    /// <summary>The root objects, appended to <paramref name="results"/> (cleared first).</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal List<GameObject> RootsSnapshot() => new(_roots);

    internal void ClearRoots() => _roots.Clear();

    public override string ToString() => name;
}
