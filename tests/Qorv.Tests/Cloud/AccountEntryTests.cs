using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.UI;

namespace Qorv.Tests.Cloud;

public class AccountEntryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AccountEntryPrompt prompt = new();
    private readonly List<LocalAccountEntry?> answers = new();
    private readonly Func<string, string, string> previousText = CloudText.Source;

    public AccountEntryTests()
    {
        CloudText.Source = static (category, key) => category + "/" + key;
        prompt.Ask(answers.Add);
        host.Step();
    }

    public void Dispose()
    {
        CloudText.Source = previousText;
        host.Dispose();
    }

    private AccountEntryView View => prompt.Current!;

    private void Type(Key key, bool shift = false)
    {
        if (shift) host.Input.Press(Key.LeftShift);
        host.Input.Press(key);
        host.Step();
        host.Input.ReleaseAll();
        host.Step();
    }

    private void Tap(string name) =>
        View.transform.Find(name)!.gameObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Typing_both_fields_and_confirming_answers_the_entry()
    {
        Type(Key.A, shift: true);
        Type(Key.N);
        Type(Key.N);
        Type(Key.Tab);
        foreach (var k in new[] { Key.A, Key.N, Key.N }) Type(k);
        Type(Key.Alpha2, shift: true);
        foreach (var k in new[] { Key.E, Key.X }) Type(k);
        Tap("Key.");
        foreach (var k in new[] { Key.O, Key.R, Key.G, Key.G }) Type(k);
        Type(Key.Backspace);
        Assert.Equal("Ann", View.nameField!.Value);
        Assert.Equal("ann@ex.org", View.emailField!.Value);

        Type(Key.Enter);
        Assert.Equal([new LocalAccountEntry("Ann", "ann@ex.org")], answers);
        Assert.Null(prompt.Current);
    }

    [Fact]
    public void An_invalid_entry_says_so_and_stays_open_until_cancelled()
    {
        Type(Key.B);
        Tap("Confirm");
        Assert.Equal(CloudText.Category + "/" + CloudText.EntryInvalid, View.invalidText!.text);
        Assert.Empty(answers);

        // A second question while this one is open is answered as cancelled.
        var second = new List<LocalAccountEntry?>();
        prompt.Ask(second.Add);
        Assert.Equal([null], second);

        Type(Key.Escape);
        Assert.Equal([null], answers);
        Assert.Null(prompt.Current);
    }
}
