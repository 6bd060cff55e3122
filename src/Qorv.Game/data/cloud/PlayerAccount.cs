namespace Qorv.Data;

/// <summary>
/// The account fields sign-in writes, held in memory until the inventory side's account record takes them
/// over (that record stores them with its next save).
/// </summary>
public sealed class PlayerAccount
{
    /// <summary>The one account of this run.</summary>
    public static PlayerAccount Current { get; private set; } = new();

    public string accountId = "";
    public string accountEmail = "";
    public string accountName = "";

    public void SetAccountId(string id) => accountId = id ?? "";
    public void SetEmail(string email) => accountEmail = email ?? "";
    public void SetAccountName(string name) => accountName = name ?? "";

    /// <summary>The e-mail before its first at-sign (the whole text when it has none).</summary>
    public string GetEmailName()
    {
        var at = accountEmail.IndexOf('@');
        return at < 0 ? accountEmail : accountEmail[..at];
    }

    /// <summary>Forgets the fields (the player starting over from defaults).</summary>
    internal static void Reset() => Current = new PlayerAccount();
}
