using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Tasks;
using Quillon;

namespace Qorv;

/// <summary>
/// The least a scene change behind the loading panel needs until the real panel lands: load the
/// scene, run the callback, wait two frames and hide. The loader is the app manager's once it exists.
/// </summary>
public sealed class LoadingPanel : APanelController<LoadingProperties>
{
    /// <summary>Loads a scene and completes when it is in (false when there is no such scene); the app
    /// manager replaces it with its own.</summary>
    public static Func<SceneName, Task<bool>> LoadScene { get; set; } = LoadWithEngine;

    protected override void OnPropertiesSet() => _ = Run(properties);

    private async Task Run(LoadingProperties record)
    {
        try
        {
            // The callback is for a scene that arrived; a failed load was logged by the loader.
            if (await LoadScene(record.sceneName)) record.callback?.Invoke();
            await GameTask.DelayFrames(2, destroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        if (this.IsLive() && gameObject.activeSelf) UIController.Instance.HidePanel(ScreenId);
    }

    private static async Task<bool> LoadWithEngine(SceneName scene)
    {
        var operation = SceneManager.LoadSceneAsync(scene.ToString());
        if (operation is null) return false;
        await operation;
        return true;
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(ScreenIds.LoadingPanel);
        UIBuild.Dimming("Background", root.transform);
        var panel = root.AddComponent<LoadingPanel>();
        panel.properties = new LoadingProperties { Priority = PanelPriority.Blocker };
        return root;
    }
}
