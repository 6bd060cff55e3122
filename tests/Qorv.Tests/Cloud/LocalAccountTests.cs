/*
 * Checks the local account provider and the nonce generator. A sign-in has three steps, each
 * feeding the next: Authenticate asks the prompt, RequestServerSideAccess hands out a code, and
 * SignInWithCredentialAsync trades the credential made from that code for a user. Tests that build
 * a provider give it a fresh temporary folder, where it keeps the remembered user between
 * instances.
 */
using Qorv.Engine.Diagnostics;
using Qorv.Tests.Services;
using Qorv.Data;

namespace Qorv.Tests.Cloud;

public class LocalAccountTests
{
    /// <summary>
    /// Goes through the whole sign-in. Both callbacks must have run before their calls return,
    /// because status and code are read straight afterwards.
    /// </summary>
    private static async Task<IdentityUser> SignIn(LocalAccountProvider provider)
    {
        SignInStatus? status = null;
        provider.Authenticate(s => status = s);
        Assert.Equal(SignInStatus.Success, status);
        string? code = null;
        provider.RequestServerSideAccess(false, c => code = c);
        return await provider.SignInWithCredentialAsync(provider.GetCredential(code!));
    }

    [Fact]
    public void Account_id_is_stable_per_email_and_differs_for_the_same_local_part()
    {
        // Capitals and the trailing space must not matter, or one person would get two ids. The
        // domain must, since two people can share the part before the @.
        var id = LocalAccountProvider.AccountIdFor("Bob@Example.com ");
        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, LocalAccountProvider.AccountIdFor("bob@example.com"));
        Assert.NotEqual(id, LocalAccountProvider.AccountIdFor("bob@other.org"));
    }

    [Fact]
    public async Task The_user_is_remembered_across_starts_until_sign_out()
    {
        using var temp = new TempFolder();
        var prompt = new ScriptedPrompt();
        var user = await SignIn(new LocalAccountProvider(temp.Path, prompt));

        // A second provider over the same folder stands for the next start of the app.
        var again = new LocalAccountProvider(temp.Path, prompt);
        Assert.Equal(user, again.CurrentUser);
        Assert.Equal("Ann", again.CurrentUser!.DisplayName);

        again.SignOut();
        Assert.Null(again.CurrentUser);
        // Signing out has to clear the stored user as well as the one in memory, so yet another
        // instance must find nobody.
        Assert.Null(new LocalAccountProvider(temp.Path, prompt).CurrentUser);
    }

    [Fact]
    public async Task A_code_works_once_and_nothing_logs_it_or_the_email()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var provider = new LocalAccountProvider(temp.Path, new ScriptedPrompt());
        provider.Authenticate(_ => { });
        string? code = null;
        provider.RequestServerSideAccess(false, c => code = c);
        var credential = provider.GetCredential(code!);
        var user = await provider.SignInWithCredentialAsync(credential);
        // The first sign-in spent the code, so the same credential now throws.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => provider.SignInWithCredentialAsync(credential));

        Assert.DoesNotContain(code!, credential.ToString());
        Assert.DoesNotContain("ann@", user.ToString());
        Assert.All(log.Lines, l => Assert.DoesNotContain("ann@", l.Message));
        Assert.All(log.Lines, l => Assert.DoesNotContain(code!, l.Message));
    }

    [Theory]
    [InlineData(null, null, SignInStatus.Canceled)]
    [InlineData("", "ann@example.com", SignInStatus.Failed)]
    [InlineData("Ann", "not-an-email", SignInStatus.Failed)]
    [InlineData(" Ann ", " ann@example.com ", SignInStatus.Success)]
    public void The_typed_entry_decides_the_authentication(string? name, string? email, SignInStatus expected)
    {
        using var temp = new TempFolder();
        // A null name stands for a prompt closed without an entry, which counts as canceled and
        // not as failed.
        var prompt = new ScriptedPrompt { Next = name is null ? null : new LocalAccountEntry(name, email!) };
        var provider = new LocalAccountProvider(temp.Path, prompt);
        SignInStatus? status = null;
        provider.Authenticate(s => status = s);
        Assert.Equal(expected, status);
        // On a failed authentication the callback must still run and pass null. If it never ran,
        // "unset" would remain and fail those cases.
        string? code = "unset";
        provider.RequestServerSideAccess(false, c => code = c);
        Assert.Equal(expected == SignInStatus.Success, code is not null);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"id\":\"00000000-0000-0000-0000-000000000001\",\"email\":\"ann@example.com\",\"name\":\"Ann\"}")]
    public void A_damaged_or_forged_remembered_file_starts_signed_out(string text)
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        // The second text is readable JSON with id, email and name, so parsing alone does not
        // reject it; the provider has to check the content too.
        File.WriteAllText(temp.File(LocalAccountProvider.FileName), text);
        Assert.Null(new LocalAccountProvider(temp.Path, new ScriptedPrompt()).CurrentUser);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.All(log.Lines, l => Assert.DoesNotContain("ann@", l.Message));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(32, null)]
    public void Nonce_has_the_asked_length_from_its_alphabet(int length, string? exact)
    {
        var nonce = Nonce.GenerateNonce(length);
        // A random nonce has no fixed text, so for length 32 just the length and the alphabet are
        // checked.
        if (exact is not null) Assert.Equal(exact, nonce);
        Assert.Equal(length, nonce.Length);
        Assert.All(nonce, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }
}
