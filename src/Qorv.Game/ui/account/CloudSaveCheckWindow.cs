/*
 * Lets a developer pull a named cloud object onto the device or upload a local file under that
 * name. BuildTemplate lays out the window, AddListeners wires its buttons, and OnPropertiesSet
 * creates the tool and fills in the starting name at each showing. Pull and Push copy the typed
 * name into the tool, await it and report through the status line. Without a tool both return at
 * once.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Text;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;

namespace Qorv.UI;

/// <summary>
/// Developer screen of the cloud save check tool: the cloud object's name is typed (the signed-in account's
/// to begin with), the text to upload is read from <see cref="OverrideFileName"/> in the user data folder.
/// Listed only in developer mode, and the tool itself refuses to work outside it.
/// </summary>
public sealed class CloudSaveCheckWindow : AWindowController
{
    public const string Id = "CloudSaveCheckWindow";
    public const string OverrideFileName = "cloud_save_check.json";

    public AccountTextField? fileNameField;
    public UIText? statusText;
    public Button? buttonPull;
    public Button? buttonPush;
    public Button? buttonClose;
    public Button? buttonDash;
    public Button? buttonErase;

    /// <summary>
    /// Null when there is no CloudStorageManager or when Create declines; the status line then says
    /// what is needed.
    /// </summary>
    private CheckDataUser? tool;

    protected override void AddListeners()
    {
        buttonPull?.onClick.AddListener(Pull);
        buttonPush?.onClick.AddListener(Push);
        buttonClose?.onClick.AddListener(UI_Close);
        buttonDash?.onClick.AddListener(() => fileNameField?.Append('-'));
        buttonErase?.onClick.AddListener(() => fileNameField?.Backspace());
    }

    protected override void OnPropertiesSet()
    {
        tool = CloudStorageManager.Instance is { } manager ? CheckDataUser.Create(manager.Store, manager.Records, manager.Ui) : null;
        Status(tool is null ? "Needs developer mode and the cloud services." : "");
        if (fileNameField is not null)
        {
            // Replaces whatever was typed at an earlier showing. Without a signed-in user the
            // field starts empty.
            fileNameField.Value = CloudUtility.GetSignedInUser?.UserId ?? "";
            fileNameField.Focused = true;
        }
    }

    protected override void WhileHiding()
    {
        // The field takes typed characters for as long as it is focused, so the focus is given up
        // when the window goes.
        if (fileNameField is not null) fileNameField.Focused = false;
    }

    /// <summary>
    /// The button's listener cannot await, so the task is dropped and the outcome is told through
    /// the status line.
    /// </summary>
    public void Pull() => _ = PullAsync();

    public void Push() => _ = PushAsync();

    private async Task PullAsync()
    {
        if (tool is null || fileNameField is null) return;
        // Copied at each run, so the tool works on the name as it stands when the button is
        // pressed.
        tool.fileName = fileNameField.Value;
        Status("Pulling...");
        Status(await tool.GetDatas(false) ? "Pulled and applied." : "Nothing applied (see the log).");
    }

    private async Task PushAsync()
    {
        if (tool is null || fileNameField is null) return;
        var path = Path.Combine(GameServices.Current.CloudSaveCheckFolder(), OverrideFileName);
        string text;
        try
        {
            // Read before the tool is touched: if this fails, fileName and dataOverride keep their
            // former values and nothing is uploaded. A missing file raises an IOException too, so
            // absent and unreadable files both end in the same status, with the reason in the log.
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud save check: {OverrideFileName} could not be read: {ex.Message}");
            Status("No " + OverrideFileName + " in the user data folder.");
            return;
        }
        tool.fileName = fileNameField.Value;
        tool.dataOverride = text;
        Status("Uploading...");
        Status(await tool.PushData() ? "Uploaded." : "Upload failed (see the log).");
    }

    private void Status(string text)
    {
        // The answer to an awaited call can arrive after the window is destroyed, hence the check
        // that the label still lives.
        if (statusText.IsLive()) statusText.text = text;
    }

    public static GameObject BuildTemplate()
    {
        var root = UIBuild.ScreenRoot(Id);
        UIBuild.Dimming("Background", root.transform);
        var window = root.AddComponent<CloudSaveCheckWindow>();
        var box = AccountUiBuild.Box("Box", root.transform, 60, 560, 960, 800, PanelStyle.Panel);

        AccountUiBuild.Label("Title", box.transform, 40, 30, 880, 70, 48).text = "Cloud save check (developer)";
        AccountUiBuild.Label("NameCaption", box.transform, 40, 120, 880, 50, 32, HorizontalAlign.Left).text = "Cloud object name";
        var field = AccountUiBuild.Box("NameField", box.transform, 40, 175, 880, 100, PanelStyle.Inset);
        var name = field.gameObject.AddComponent<AccountTextField>();
        name.background = field;
        name.label = AccountUiBuild.Label("Text", field.transform, 20, 0, 840, 100, 34, HorizontalAlign.Left);
        name.label.wrap = false;
        // Holds for typed characters only: Append drops spaces, while setting Value does not
        // filter them.
        name.allowSpace = false;
        // Must be set before OnPropertiesSet assigns the user id, because the Value setter cuts
        // the text at the limit in force at that moment.
        name.maxLength = CloudObjectName.MaxLength;
        window.fileNameField = name;

        window.buttonDash = Add(box.transform, "Dash", 40, 300, 200, "-");
        window.buttonErase = Add(box.transform, "Erase", 260, 300, 200, "<-");
        window.buttonPull = Add(box.transform, "Pull", 40, 420, 430, "Pull onto this device");
        window.buttonPush = Add(box.transform, "Push", 490, 420, 430, "Upload " + OverrideFileName);
        window.statusText = AccountUiBuild.Label("Status", box.transform, 40, 540, 880, 110, 30);
        window.buttonClose = Add(box.transform, "Close", 40, 670, 880, "Close");
        return root;
    }

    /// <summary>
    /// Buttons are 100 high, so rows 120 apart leave a gap of 20. Pull spans 40 to 470 and Push 490
    /// to 920, which lines both up with the 880-wide field above.
    /// </summary>
    private static Button Add(Transform parent, string name, float x, float y, float w, string caption)
    {
        var button = AccountUiBuild.Button(name, parent, x, y, w, 100, ButtonStyle.Secondary, out var label, 36);
        label.text = caption;
        return button;
    }
}
