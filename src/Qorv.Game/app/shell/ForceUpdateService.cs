using System.Globalization;

namespace Qorv.App;

/// <summary>Asks for an update when the remote configuration names a newer app version.</summary>
public static class ForceUpdateService
{
    /// <summary>Opens the update window when the running version is lower than <paramref name="remoteVersion"/>.
    /// A missing or malformed remote version does nothing.</summary>
    public static void CheckVersion(string? remoteVersion)
    {
        if (IsLower(GameServices.Current.AppVersion, remoteVersion)) GameServices.Current.ShowForceUpdate(remoteVersion!);
    }

    /// <summary>True when <paramref name="app"/> is lower than <paramref name="remote"/>, both valid versions.</summary>
    public static bool IsLower(string? app, string? remote)
    {
        if (!TryParse(remote, out var r) || !TryParse(app, out var a)) return false;
        return a.CompareTo(r) < 0;
    }

    /// <summary>Two to four non-negative whole numbers separated by dots; a missing build or revision is -1,
    /// which sorts below every present value (1.2 is lower than 1.2.0).</summary>
    public static bool TryParse(string? text, out Version version)
    {
        version = new Version(0, 0);
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('.');
        if (parts.Length is < 2 or > 4) return false;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        version = parts.Length switch
        {
            2 => new Version(numbers[0], numbers[1]),
            3 => new Version(numbers[0], numbers[1], numbers[2]),
            _ => new Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
        return true;
    }
}
