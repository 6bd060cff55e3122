using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;

namespace Qorv.UI;

/// <summary>
/// The screen templates the frame may create, by template path. A template's object name is its
/// screen id (the last segment of its path); templates are only built when their screen first opens.
/// </summary>
public sealed class ScreenTemplateList
{
    public static readonly ScreenTemplateList Empty = new(Array.Empty<string>());

    private readonly List<string> paths;
    private readonly Dictionary<string, string> pathById = new(StringComparer.Ordinal);

    public ScreenTemplateList(IEnumerable<string> templatePaths)
    {
        paths = new List<string>(templatePaths);
        // The first template of a name wins, as a scan of the list would find it.
        foreach (var path in paths) pathById.TryAdd(NameOf(path), path);
    }

    public IReadOnlyList<string> Paths => paths;
    public IEnumerable<string> Ids => pathById.Keys;

    public static string NameOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The template whose object name equals the id, built on first use; null when none.</summary>
    public GameObject? Find(string screenId)
    {
        if (screenId is null || !pathById.TryGetValue(screenId, out var path)) return null;
        var template = Templates.Load(path);
        return template is not null && template.name == screenId ? template : null;
    }
}

/// <summary>The frame template and the screen templates of the UI hub.</summary>
public sealed class UISettings
{
    public string templateUIFrame = "";
    public ScreenTemplateList screensToRegister = ScreenTemplateList.Empty;
    public bool deactivateScreenObjects = true;

    public ScreenTemplateList GetAllScreens() => screensToRegister;

    /// <summary>Creates the frame; with <paramref name="instanceAndRegisterScreens"/> also every listed screen.</summary>
    public UIFrame? CreateUIInstance(bool instanceAndRegisterScreens = true)
    {
        var template = Templates.Load(templateUIFrame);
        if (template is null) return null;
        var frame = EngineObject.Instantiate(template).GetComponent<UIFrame>();
        if (frame is null)
        {
            Log.Error("[UIConfig] Frame template has no UIFrame: " + templateUIFrame);
            return null;
        }
        if (!instanceAndRegisterScreens) return frame;
        foreach (var path in screensToRegister.Paths)
        {
            var screenTemplate = Templates.Load(path);
            if (screenTemplate is null) continue;
            var instance = EngineObject.Instantiate(screenTemplate);
            instance.name = screenTemplate.name;
            var controller = instance.GetComponent<IUIScreenController>();
            if (controller is null)
            {
                Log.Error("[UIConfig] Screen doesn't contain a ScreenController! Skipping " + screenTemplate.name);
                EngineObject.DestroyImmediate(instance);
                continue;
            }
            frame.RegisterScreen(screenTemplate.name, controller, instance.transform);
            if (deactivateScreenObjects && instance.activeSelf) instance.SetActive(false);
        }
        return frame;
    }
}
