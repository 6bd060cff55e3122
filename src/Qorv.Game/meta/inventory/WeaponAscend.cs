using System.Globalization;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Meta.Inventory;

public class PlayerWeaponAscendSaveLoad : System.Text.Json.Serialization.IJsonOnDeserialized
{
    /// <summary>Weapon id to whether it has an ascension row the player has not looked at.</summary>
    public Dictionary<int, bool> ascendNotification = new();

    public void OnDeserialized() => ascendNotification ??= new();
}

/// <summary>
/// The hints behind the weapon panel's red dot. Each change is saved, so a hint survives a restart (keeping it in
/// memory only would lose every unseen ascension at the next start).
/// </summary>
public sealed class PlayerWeaponAscend : DataPlayerBase<PlayerWeaponAscendSaveLoad>
{
    public PlayerWeaponAscend() => type = DataPlayerType.PlayerWeaponAscend;

    protected override bool SaveDefaultsAtOnce => true;

    /// <summary>Adds the hint; an existing one is overwritten only while it is false, so a lit hint stays lit.</summary>
    public void SetNotification(int weaponId, bool isNotification)
    {
        if (data.ascendNotification.TryGetValue(weaponId, out var held) && held) return;
        data.ascendNotification[weaponId] = isNotification;
        Save();
    }

    public void ForceSetNotification(int weaponId, bool isNotification)
    {
        data.ascendNotification[weaponId] = isNotification;
        Save();
    }

    public bool IsNotification(int weaponId) => data.ascendNotification.GetValueOrDefault(weaponId);
}

/// <summary>"+{0} {1}" of the weapon's own stat bonus.</summary>
public sealed class BonusStatAscend : BaseWeaponAscend
{
    public BonusStatAscend() => type = WeaponAscendType.BonusStat;

    public override string GetLocalize() =>
        string.Format(CultureInfo.InvariantCulture, Format(type), ValueText(this), StatName(this));

    internal static string Format(WeaponAscendType kind) =>
        GameServices.Current.Localize("ascend", Utils.ToUnderScoreCase(kind.ToString()));

    internal static StatType Stat(BaseWeaponAscend row) => (StatType)(int)row.GetParamValue(ParamWeaponAscendType.StatType);

    internal static string ValueText(BaseWeaponAscend row) =>
        Utils.GetValidateStringValue(row.GetParamValue(ParamWeaponAscendType.StatValue), false) + (StatManager.IsPercent(Stat(row)) ? "%" : "");

    internal static string StatName(BaseWeaponAscend row) => StatManager.GetLocalizeStat(Stat(row));
}

/// <summary>The same bonus for every weapon of one weapon type.</summary>
public sealed class BonusStatWeaponTypeAscend : BaseWeaponAscend
{
    public BonusStatWeaponTypeAscend() => type = WeaponAscendType.BonusStatWeaponType;

    public override string GetLocalize()
    {
        var weaponType = ((int)GetParamValue(ParamWeaponAscendType.WeaponType)).ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, BonusStatAscend.Format(type), BonusStatAscend.ValueText(this),
            BonusStatAscend.StatName(this), GameServices.Current.Localize("effect", "weapon_type_" + weaponType));
    }
}
