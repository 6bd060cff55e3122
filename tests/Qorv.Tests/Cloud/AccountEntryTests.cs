/*
 * Drives the account entry prompt as a player would, with key presses, typed text and button
 * clicks on a headless host, and checks what it answers. The constructor opens one question whose
 * answers collect in a list, where null means cancelled. Input takes effect only when the host
 * steps a frame, so the typing helpers step it themselves. The last tests also call
 * LocalAccountEntry.TryCreate directly for the length and address rules.
 */
using Qorv.Engine.Hosting;
using Qorv.Engine.Input;
using Qorv.Engine.Scene;
using Qorv.Engine.UI;
using Qorv.App;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Tests.Cloud;

public class AccountEntryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AccountEntryPrompt prompt = new();
    private readonly List<LocalAccountEntry?> answers = new();
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces the
    /// shared Localize; Dispose puts it back so that other tests see the earlier text lookup.
    /// </summary>
    private readonly Func<string, string, string> previousText = GameServices.Current.Localize;

    public AccountEntryTests()
    {
        GameServices.Current.Localize = static (category, key) => category + "/" + key;
        prompt.Ask(answers.Add);
        host.Step();
    }

    public void Dispose()
    {
        GameServices.Current.Localize = previousText;
        host.Dispose();
    }

    /// <summary>
    /// Valid only while a question is open; Current is null once it has been answered.
    /// </summary>
    private AccountEntryView View => prompt.Current!;

    /// <summary>
    /// One frame with the key down and one with it released, so a later press of the same key
    /// counts as new.
    /// </summary>
    private void Type(Key key, bool shift = false)
    {
        if (shift) host.Input.Press(Key.LeftShift);
        host.Input.Press(key);
        host.Step();
        host.Input.ReleaseAll();
        host.Step();
    }

    /// <summary>Text typed in one frame, then a quiet frame.</summary>
    private void TypeText(string text)
    {
        host.Input.Type(text);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Finds the button by its object name and invokes its click handlers directly, without any
    /// pointer input.
    /// </summary>
    private void Tap(string name) =>
        View.transform.Find(name)!.gameObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Typing_both_fields_and_confirming_answers_the_entry()
    {
        TypeText("A");
        TypeText("nn");
        Type(Key.Tab);
        TypeText("ann@");
        TypeText("ex");
        // The on-screen key types into the focused field too, so the pieces join as ann@ + ex + .
        // + orgg, and the backspace then removes the extra g.
        Tap("Key.");
        TypeText("orgg");
        TypeText("\b");
        Assert.Equal("Ann", View.nameField!.Value);
        Assert.Equal("ann@ex.org", View.emailField!.Value);

        Type(Key.Enter);
        Assert.Equal([new LocalAccountEntry("Ann", "ann@ex.org")], answers);
        Assert.Null(prompt.Current);
    }

    [Fact]
    public void An_invalid_entry_says_so_and_stays_open_until_cancelled()
    {
        TypeText("B");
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

    [Theory]
    [InlineData("Zoë", "zoë.k+qorv@ex.org")]
    [InlineData("Ann", "ann_o-b+tag@mail.example.com")]
    public void A_typed_email_with_any_characters_is_taken_as_typed(string name, string email)
    {
        TypeText(name);
        Type(Key.Tab);
        TypeText(email);
        Type(Key.Enter);
        Assert.Equal([new LocalAccountEntry(name, email)], answers);
    }

    [Fact]
    public void Backspace_removes_one_character_and_a_symbol_pair_whole()
    {
        // U+1F600 takes two UTF-16 units, yet a single backspace has to remove both.
        TypeText("Ann\U0001F600");
        TypeText("\b");
        Assert.Equal("Ann", View.nameField!.Value);
        TypeText("\b\b");
        Assert.Equal("A", View.nameField.Value);
        // Only one character is left, so the second backspace meets an empty field and must do
        // nothing.
        TypeText("\b\b");
        Assert.Equal("", View.nameField.Value);
    }

    [Fact]
    public void Typed_text_goes_to_the_focused_field_only_and_only_once()
    {
        Type(Key.Tab);
        TypeText("a@b.co");
        // One more frame without input would show the text twice if it were still being read.
        host.Step();
        Assert.Equal("", View.nameField!.Value);
        Assert.Equal("a@b.co", View.emailField!.Value);
    }

    [Fact]
    public void One_question_at_a_time_and_a_torn_down_one_does_not_block_the_next()
    {
        var first = View;
        var later = new List<LocalAccountEntry?>();
        prompt.Ask(later.Add);
        Assert.Equal([null], later);
        Assert.Same(first, View);

        // The scene went away under it: the next sign-in asks again.
        EngineObject.DestroyImmediate(first.transform.root.gameObject);
        // Drops the null from the refused question, so the Empty check below proves the new one is
        // really open and not answered as cancelled.
        later.Clear();
        prompt.Ask(later.Add);
        host.Step();
        Assert.Empty(later);
        Assert.NotSame(first, View);
        Assert.True(View.IsLive());
    }

    [Fact]
    public void A_name_over_32_characters_is_refused()
    {
        var tooLong = new string('n', LocalAccountEntry.MaxNameLength + 1);
        Assert.False(LocalAccountEntry.TryCreate(tooLong, "a@b.co", out _));

        // 33 characters are typed and the field keeps the first 32.
        TypeText(tooLong);
        Assert.Equal(tooLong[..LocalAccountEntry.MaxNameLength], View.nameField!.Value);
        // A pair that no longer fits is left out rather than cut in half.
        TypeText("\b\U0001F600");
        // After the backspace 31 units remain; the pair needs two and would make 33, so the length
        // stays at 31.
        Assert.Equal(LocalAccountEntry.MaxNameLength - 1, View.nameField.Value.Length);
        Assert.False(char.IsSurrogate(View.nameField.Value[^1]));
    }

    /// <summary>
    /// Spaces around either value are tolerated. Rejected are an empty name or address, a domain
    /// without a dot, a space inside the address and a plus sign in the domain.
    /// </summary>
    [Theory]
    [InlineData("Ann", "ann+tag@ex.org", true)]
    [InlineData("  Ann  ", " ann@ex.org ", true)]
    [InlineData("", "ann@ex.org", false)]
    [InlineData("Ann", "ann@ex", false)]
    [InlineData("Ann", "ann ex@ex.org", false)]
    [InlineData("Ann", "ann@ex+tag.org", false)]
    [InlineData("Ann", "", false)]
    public void The_entry_needs_a_name_and_a_whole_address(string name, string email, bool valid) =>
        Assert.Equal(valid, LocalAccountEntry.TryCreate(name, email, out _));
}
