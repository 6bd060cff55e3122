using Qorv.Engine.Scene;

namespace Quillon;

/// <summary>Small builders for the frame's and the framework screens' templates.</summary>
public static class UIBuild
{
    public static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public static GameObject Canvas(string name) => Node(name, null);

    public static GameObject Layer(string name, Transform parent) => Node(name, parent);

    public static GameObject Dimming(string name, Transform parent) => Node(name, parent);

    public static GameObject TouchCatcher(string name, Transform parent) => Node(name, parent);
}
