using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qorv.Engine.Diagnostics;

namespace Qorv.Data;

/// <summary>A signed-in user of the identity service.</summary>
public sealed record IdentityUser(string UserId, string Email, string DisplayName, string ProviderId)
{
    // The e-mail stays out of anything that prints a user.
    public override string ToString() => $"IdentityUser({UserId}, {ProviderId})";
}

public enum SignInStatus { Success, Canceled, Failed }

/// <summary>The game-services sign-in of the platform: proves the player and hands out a one-time server code.</summary>
public interface IGameServicesPlatform
{
    void Authenticate(Action<SignInStatus> onResult);

    /// <summary>Answers a one-time authorization code, or null when none can be had.</summary>
    void RequestServerSideAccess(bool forceRefreshToken, Action<string?> onCode);
}

/// <summary>A credential made from a one-time authorization code. Opaque: it never prints its code.</summary>
public sealed class IdentityCredential
{
    internal IdentityCredential(string provider, string code)
    {
        Provider = provider;
        Code = code;
    }

    public string Provider { get; }
    internal string Code { get; }

    public override string ToString() => $"IdentityCredential({Provider})";
}

/// <summary>The identity service: turns a credential into a durable user remembered across app starts.</summary>
public interface IIdentityService
{
    /// <summary>The remembered user, or null.</summary>
    IdentityUser? CurrentUser { get; }

    IdentityCredential GetCredential(string authorizationCode);

    /// <summary>Signs in; completes off the main thread, faults on a refused credential, cancels when asked to.</summary>
    Task<IdentityUser> SignInWithCredentialAsync(IdentityCredential credential, CancellationToken ct = default);

    void SignOut();
}

/// <summary>What the player types once to make a local account.</summary>
public sealed partial record LocalAccountEntry(string DisplayName, string Email)
{
    public const int MaxNameLength = 32;

    // The feedback form's address pattern, but with '+' allowed before the '@': sub-addresses are common in
    // sign-in addresses, and the entry offers a '+' key.
    [GeneratedRegex(@"^([\w+\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$")]
    private static partial Regex EmailPattern();

    public static bool TryCreate(string? displayName, string? email, out LocalAccountEntry entry)
    {
        var name = displayName?.Trim() ?? "";
        var mail = email?.Trim() ?? "";
        entry = new LocalAccountEntry(name, mail);
        return name.Length is > 0 and <= MaxNameLength && mail.Length <= 254 && EmailPattern().IsMatch(mail);
    }

    public override string ToString() => "LocalAccountEntry";
}

/// <summary>Asks the player for a display name and an e-mail; answers null when the player cancels.</summary>
public interface IAccountEntryPrompt
{
    void Ask(Action<LocalAccountEntry?> done);
}

/// <summary>
/// The desktop's sign-in: the game-services step asks the player for a name and an e-mail, the identity step
/// redeems the one-time code for a user whose id is a GUID derived from the e-mail (the same on every device,
/// so the same account finds the same cloud object). The user is remembered in the user data folder.
/// </summary>
public sealed class LocalAccountProvider : IGameServicesPlatform, IIdentityService
{
    public const string ProviderId = "local";
    public const string FileName = "account.json";

    private readonly string filePath;
    private readonly IAccountEntryPrompt prompt;
    private readonly ConcurrentDictionary<string, LocalAccountEntry> codes = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private LocalAccountEntry? proven;
    private IdentityUser? current;

    public LocalAccountProvider(string userDataFolder, IAccountEntryPrompt prompt)
    {
        filePath = Path.Combine(userDataFolder, FileName);
        this.prompt = prompt;
        current = ReadRemembered(filePath);
    }

    public IdentityUser? CurrentUser
    {
        get { lock (gate) return current; }
    }

    /// <summary>The stable account id of an e-mail (case and surrounding blanks ignored).</summary>
    public static string AccountIdFor(string email)
    {
        var normal = email.Trim().ToLowerInvariant();
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("qorv-local-account\n" + normal));
        return new Guid(hash.AsSpan(0, 16)).ToString("D");
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        prompt.Ask(entry =>
        {
            if (entry is null)
            {
                onResult(SignInStatus.Canceled);
                return;
            }
            if (!LocalAccountEntry.TryCreate(entry.DisplayName, entry.Email, out var valid))
            {
                onResult(SignInStatus.Failed);
                return;
            }
            lock (gate) proven = valid;
            onResult(SignInStatus.Success);
        });
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string?> onCode)
    {
        LocalAccountEntry? entry;
        lock (gate)
        {
            entry = proven;
            proven = null;
        }
        if (entry is null)
        {
            onCode(null);
            return;
        }
        var code = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        codes[code] = entry;
        onCode(code);
    }

    public IdentityCredential GetCredential(string authorizationCode) => new(ProviderId, authorizationCode ?? "");

    public Task<IdentityUser> SignInWithCredentialAsync(IdentityCredential credential, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(credential);
        return Task.Run(() =>
        {
            ct.ThrowIfCancellationRequested();
            // One use per code, as with a real server code.
            if (credential.Provider != ProviderId || !codes.TryRemove(credential.Code, out var entry))
                throw new UnauthorizedAccessException("The authorization code was refused");
            var user = new IdentityUser(AccountIdFor(entry.Email), entry.Email, entry.DisplayName, ProviderId);
            Remember(user);
            lock (gate) current = user;
            return user;
        }, ct);
    }

    public void SignOut()
    {
        lock (gate) current = null;
        try
        {
            File.Delete(filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The remembered account could not be forgotten: " + ex.Message);
        }
    }

    private sealed record Stored(string id, string email, string name);

    private void Remember(IdentityUser user)
    {
        var dir = Path.GetDirectoryName(filePath)!;
        Directory.CreateDirectory(dir);
        var temp = filePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(user.UserId, user.Email, user.DisplayName)));
        File.Move(temp, filePath, overwrite: true);
    }

    private static IdentityUser? ReadRemembered(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (stored is { id: { Length: > 0 } id, email: { } email, name: { } name }
                && Guid.TryParse(id, out _) && id == AccountIdFor(email))
                return new IdentityUser(id, email, name, ProviderId);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({ex.GetType().Name}); starting signed out.");
            return null;
        }
        Log.Warning($"{FileName} does not hold a valid account; starting signed out.");
        return null;
    }
}
