using Qorv.Engine.Diagnostics;
using Qorv.Engine.Timing;

namespace Qorv.Engine.Scene;

/// <summary>
/// Object templates (prefabs) by asset path. A template is built once, at its first load, by the
/// registered builder; everything the builder makes lives outside every scene and never runs hooks,
/// so it stays in its initial state. Copies come from <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);

    /// <summary>Register the builder of a template. A path registered twice keeps its first builder.</summary>
    public static void Register(string assetPath, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(build);
        if (!Builders.TryAdd(assetPath, build)) Log.Warning("Template registered twice: " + assetPath);
    }

    public static bool Exists(string assetPath) => assetPath is not null && Builders.ContainsKey(assetPath);

    /// <summary>The template at the path, built on first use; null (and a log line) when none is registered.</summary>
    public static GameObject? Load(string assetPath)
    {
        if (assetPath is not null && Built.TryGetValue(assetPath, out var ready)) return ready;
        if (assetPath is null || !Builders.TryGetValue(assetPath, out var build))
        {
            Log.Warning("Template not found: " + assetPath);
            return null;
        }
        GameObject? root;
        SceneRegistry.BuildingTemplate++;
        try { root = build(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return null;
        }
        finally { SceneRegistry.BuildingTemplate--; }
        if (root is null || !root.IsTemplate)
        {
            // A builder must make its objects itself; handing back a scene object would corrupt that scene.
            Log.Error("Template builder gave no template object: " + assetPath);
            return null;
        }
        Built[assetPath] = root;
        return root;
    }

    /// <summary>The template's first component of type T, or null.</summary>
    public static T? Load<T>(string assetPath) where T : Component => Load(assetPath)?.GetComponent<T>();

    /// <summary>As <see cref="Load(string)"/>, finishing on the next frame.</summary>
    public static Task<GameObject?> LoadAsync(string assetPath)
    {
        var tcs = new TaskCompletionSource<GameObject?>();
        GameClocks.Frame.RunAt(Time.frameCount + 1, () => tcs.TrySetResult(Load(assetPath)));
        return tcs.Task;
    }

    internal static void Reset()
    {
        foreach (var root in Built.Values) root.Forget();
        Builders.Clear();
        Built.Clear();
    }
}
