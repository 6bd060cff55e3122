using System.Globalization;
using Qorv.Engine.Assets;
using Qorv.Engine.Diagnostics;

namespace Qorv.Localization;

/// <summary>The process-wide text lookup: texts by category and key in the current culture.</summary>
public sealed class Localization
{
    private static readonly object InstanceLock = new();
    private static Localization? _instance;

    private readonly object cultureInfoLock = new();
    private CultureInfo cultureInfo = Locale.DefaultCultureInfo;
    private EventHandler? cultureInfoChanged;
    internal readonly LocalizeProvider localizeProvider;

    public Localization(IAssetSource assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        localizeProvider = new LocalizeProvider(this, assets);
    }

    public static Localization Current
    {
        get
        {
            lock (InstanceLock)
            {
                return _instance ??= new Localization(new FolderAssetSource());
            }
        }
    }

    /// <summary>Replaces the process-wide instance (tests, and hosts whose assets live elsewhere).</summary>
    public static Localization Install(IAssetSource assets)
    {
        var created = new Localization(assets);
        lock (InstanceLock) _instance = created;
        return created;
    }

    /// <summary>The one reset's part: the live lookup back in the default culture (a chosen language is a
    /// session's, not the process's), without making a lookup where none was made.</summary>
    public static void ResetCulture()
    {
        Localization? live;
        lock (InstanceLock) live = _instance;
        if (live is not null) live.localCultureInfo = Locale.DefaultCultureInfo;
    }

    public event EventHandler? CultureInfoChanged
    {
        add { lock (cultureInfoLock) cultureInfoChanged += value; }
        remove { lock (cultureInfoLock) cultureInfoChanged -= value; }
    }

    public CultureInfo localCultureInfo
    {
        get => cultureInfo;
        set
        {
            if (value is null || value.Equals(cultureInfo)) return;
            localizeProvider.Clear();
            cultureInfo = value;
            Log.Info("language: " + value);
            cultureInfoChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    public string Get(string category, string key) => localizeProvider.Get(category, key);
}
