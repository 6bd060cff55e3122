using System.Reflection;
using System.Text;
using Qorv.Engine.Scene;
using Quillon;

namespace Qorv;

/// <summary>
/// What a not-yet-built screen shows: a localized notice, its id and the record it was opened with,
/// so every id can be opened and followed through the frame before its real screen exists.
/// </summary>
public static class NotBuiltScreenText
{
    public const string Category = "localize";
    public const string TitleKey = "not_built_yet";
    public const string MessageKey = "screen_not_built";

    /// <summary>The record's type and public fields, one per line ("none" for no arguments).</summary>
    public static string Describe(IScreenProperties? record)
    {
        if (record is null) return "";
        var sb = new StringBuilder(record.GetType().Name);
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.DeclaringType == typeof(WindowProperties) || field.DeclaringType == typeof(PanelProperties)) continue;
            sb.Append('\n').Append(field.Name).Append(" = ").Append(Format(field.GetValue(record)));
        }
        return sb.ToString();
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        System.Collections.ICollection c => c.GetType().Name + " (" + c.Count + ")",
        Delegate => "action",
        _ => value.ToString() ?? "",
    };
}

/// <summary>Holds the notice's views; the window and panel variants below fill it on every show.</summary>
public sealed class NotBuiltScreenView : Component
{
    public string shownId = "";
    public string shownRecord = "";

    public void Fill(string screenId, IScreenProperties? record)
    {
        shownId = screenId;
        shownRecord = NotBuiltScreenText.Describe(record);
    }
}

/// <summary>Set-up of a stand-in screen's template from its catalogue entry.</summary>
public interface INotBuiltScreen
{
    IScreenProperties LastRecord { get; }
    void Configure(ScreenInfo info, NotBuiltScreenView view);
}

/// <summary>A window whose real screen is not built yet.</summary>
public sealed class NotBuiltWindow<TProps> : AWindowController<TProps>, INotBuiltScreen where TProps : WindowProperties, new()
{
    public NotBuiltScreenView? view;

    public void Configure(ScreenInfo info, NotBuiltScreenView screenView)
    {
        view = screenView;
        isCantBack = info.CantBack;
        properties = new TProps { IsPopup = info.IsPopup, WindowQueuePriority = info.Queue, HideOnForegroundLost = true };
    }

    public IScreenProperties LastRecord => properties;

    protected override void OnPropertiesSet() => view?.Fill(ScreenId, properties);
}

/// <summary>A panel whose real screen is not built yet.</summary>
public sealed class NotBuiltPanel<TProps> : APanelController<TProps>, INotBuiltScreen where TProps : PanelProperties, new()
{
    public NotBuiltScreenView? view;

    public void Configure(ScreenInfo info, NotBuiltScreenView screenView)
    {
        view = screenView;
        properties = new TProps { Priority = info.Priority };
    }

    public IScreenProperties LastRecord => properties;

    protected override void OnPropertiesSet() => view?.Fill(ScreenId, properties);

    public void Close() => UIController.Instance.HidePanel(ScreenId);
}

public static class NotBuiltScreenTemplate
{
    public static GameObject Build(ScreenInfo info)
    {
        var root = new GameObject(info.Id);
        var view = root.AddComponent<NotBuiltScreenView>();
        var kind = info.IsWindow ? typeof(NotBuiltWindow<>) : typeof(NotBuiltPanel<>);
        var screen = (INotBuiltScreen)root.AddComponent(kind.MakeGenericType(info.Record));
        screen.Configure(info, view);
        return root;
    }
}
