/*
 * Puts up a developer overlay for pulling a named cloud object or uploading a local file in its
 * place. Open is the way in: it checks the conditions, builds the canvas with the controls, and
 * returns the view with its tool and file path set. Pull and Push run the tool and write the
 * outcome to the status label. Close destroys the canvas, so the next use goes through Open again.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Platform;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;

namespace Qorv;

/// <summary>
/// The developer's controls of the save inspection tool: the object name is typed, the text to upload is read
/// from <see cref="OverrideFileName"/> in the user data folder. Opens only in developer mode.
/// </summary>
public sealed class SaveInspectionView : Component
{
    public const string OverrideFileName = "save_inspection.json";
    public const int SortingOrder = 990;

    public AccountTextField? fileNameField;
    public UIText? statusText;

    private CheckDataUser? tool;
    /// <summary>
    /// Fixed by Open from the folder it is given; PushAsync reads the file anew at each upload.
    /// </summary>
    private string overridePath = "";

    /// <summary>The open tool, or null (outside developer mode, or without the cloud services).</summary>
    public static SaveInspectionView? Open(string userDataFolder)
    {
        // All conditions are checked before anything is built, so a null result leaves no objects
        // in the scene.
        if (!CloudSettings.DeveloperMode || CloudStorageManager.Instance is not { } manager) return null;
        var tool = CheckDataUser.Create(manager.Store, manager.Records, manager.Ui);
        if (tool is null) return null;

        var canvas = AccountUiBuild.Overlay("SaveInspection", SortingOrder);
        var box = AccountUiBuild.Box("Box", canvas.transform, 60, 560, 960, 800, AccountUiBuild.Panel);
        // Kept inactive while the parts are added, so that the components come alive with their
        // fields already set.
        box.gameObject.SetActive(false);
        var view = box.gameObject.AddComponent<SaveInspectionView>();
        view.tool = tool;
        view.overridePath = Path.Combine(userDataFolder, OverrideFileName);

        AccountUiBuild.Label("Title", box.transform, 40, 30, 880, 70, 48).text = "Save inspection (developer)";
        AccountUiBuild.Label("NameCaption", box.transform, 40, 120, 880, 50, 32, HorizontalAlign.Left).text = "Cloud object name";
        var field = AccountUiBuild.Box("NameField", box.transform, 40, 175, 880, 100, AccountUiBuild.Field);
        view.fileNameField = field.gameObject.AddComponent<AccountTextField>();
        view.fileNameField.background = field;
        view.fileNameField.label = AccountUiBuild.Label("Text", field.transform, 20, 0, 840, 100, 34, HorizontalAlign.Left);
        view.fileNameField.label.wrap = false;
        view.fileNameField.allowSpace = false;
        // The limit has to precede Value: the setter cuts to maxLength at once, and a later change
        // would not shorten the text already there.
        view.fileNameField.maxLength = CloudObjectName.MaxLength;
        view.fileNameField.Value = CloudUtility.GetSignedInUser?.UserId ?? "";
        view.fileNameField.Focused = true;

        // Wrapped in a lambda because the listener takes no argument; Erase can pass its method
        // directly.
        AddButton(box.transform, "Dash", 40, 300, 200, "-", () => view.fileNameField.Append('-'));
        AddButton(box.transform, "Erase", 260, 300, 200, "<-", view.fileNameField.Backspace);
        AddButton(box.transform, "Pull", 40, 420, 430, "Pull onto this device", view.Pull);
        AddButton(box.transform, "Push", 490, 420, 430, "Upload " + OverrideFileName, view.Push);
        view.statusText = AccountUiBuild.Label("Status", box.transform, 40, 540, 880, 110, 30);
        AddButton(box.transform, "Close", 40, 670, 880, "Close", view.Close);

        // Activation comes last; the field then draws its name and caret and begins to take typed
        // text.
        box.gameObject.SetActive(true);
        return view;
    }

    public void Pull() => _ = PullAsync();

    public void Push() => _ = PushAsync();

    private async Task PullAsync()
    {
        if (tool is null || fileNameField is null) return;
        // The name is taken at the press of the button; edits made while the request runs count
        // for the next one.
        tool.fileName = fileNameField.Value;
        Status("Pulling...");
        Status(await tool.GetDatas(false) ? "Pulled and applied." : "Nothing applied (see the log).");
    }

    private async Task PushAsync()
    {
        if (tool is null || fileNameField is null) return;
        string text;
        try
        {
            // The tool is changed only after the read succeeds, so a failed read leaves its
            // earlier name and text alone. Exceptions other than the two kinds caught here are not
            // turned into a status.
            text = File.ReadAllText(overridePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save inspection: {OverrideFileName} could not be read: {ex.Message}");
            Status("No " + OverrideFileName + " in the user data folder.");
            return;
        }
        tool.fileName = fileNameField.Value;
        tool.dataOverride = text;
        Status("Uploading...");
        Status(await tool.PushData() ? "Uploaded." : "Upload failed (see the log).");
    }

    /// <summary>
    /// Destroys from the root because the backdrop is a sibling of the box: removing the box alone
    /// would leave the dimmed layer taking the touches.
    /// </summary>
    public void Close() => Destroy(transform.root.gameObject);

    private void Status(string text)
    {
        // Close may have destroyed the label while a pull or upload was still awaited; its result
        // is then not shown.
        if (statusText.IsLive()) statusText.text = text;
    }

    private static void AddButton(Transform parent, string name, float x, float y, float w, string caption, Action onClick)
    {
        var button = AccountUiBuild.Button(name, parent, x, y, w, 100, AccountUiBuild.Secondary, out var label, 36);
        label.text = caption;
        button.onClick.AddListener(onClick);
    }

    /// <summary>For a host that wants the tool on a key: opens it in the user data folder in use.</summary>
    public static SaveInspectionView? OpenHere() => Open(UserDataFolder.Path);
}
