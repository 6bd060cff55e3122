using Qorv.CsvTools;
using Qorv.Data;

namespace Qorv.Tests.Abilities;

public class AbilityRowCheckTests
{
    /// <summary>
    /// The parse has to be clean before the check runs. Both write to the same list, so this
    /// assertion makes sure that what is returned comes from the row check alone.
    /// </summary>
    private static List<CsvError> Check<T>(string csv, EffectsCollection? names = null) where T : TableAsset, new()
    {
        var errors = new List<CsvError>();
        var table = new T { AssetPath = "Configs/test" };
        table.Fill(csv, "test.csv", errors);
        Assert.Empty(errors);
        AbilityRowChecks.Check(table, names, errors);
        return errors;
    }

    /// <summary>
    /// The value column is the seventh, which is the column the tests below expect in an error.
    /// </summary>
    private const string ActionHeader = "id,move_type,detected_type,target_type,action_type,param,value,condition_param,condition_value\n";

    [Fact]
    public void ActionTypeWithoutClassIsAnErrorNamingTheRow()
    {
        var errors = new List<CsvError>();
        var table = new CharacterActionCollection { AssetPath = "Configs/test" };
        table.Fill(ActionHeader +
            "0,None,Radar,AtkClosest,Shoot,Cooldown,1,,\n" +
            "4,None,Radar,AtkClosest,Dash,Force,3,,\n" +
            ",,,,ShootAround,Count,5,HpBelow,0.5\n", "test.csv", errors);
        Assert.Empty(errors);
        // A kind the enumeration gained without a class behind it.
        table.dataGroups[1].actionCharacterElementConfigs[0].actionType = (ActionType)50;
        AbilityRowChecks.Check(table, null, errors);
        var error = Assert.Single(errors);
        Assert.Equal(("test.csv", 3), (error.File, error.Line));
        Assert.Contains("id 4", error.Message);
        Assert.Contains("no action class", error.Message);
    }

    [Fact]
    public void EveryActionKindHasItsClass()
    {
        // A null from the factory also differs from t, so this catches both a kind without a class
        // and a class that reports another kind.
        var missing = Enum.GetValues<ActionType>().Where(t => Qorv.Battle.Abilities.ActionFactory.Get(t)?.type != t).ToList();
        Assert.Empty(missing);
    }

    // An orbit that cannot turn never ends; a dash or a charge without force never arrives.
    [Theory]
    [InlineData("CircularAttack,Radius,2", "Speed")]
    [InlineData("CircularAttack,Speed,0", "Speed")]
    [InlineData("Dash,Distance,5", "Force")]
    [InlineData("Dash,Force,0", "Force")]
    [InlineData("Charger,Force,-3", "Force")]
    [InlineData("Tap,Number,2", "Force")]
    [InlineData("TapAoe,Force,0", "Force")]
    [InlineData("Dash,Force,12", null)]
    [InlineData("CircularAttack,Speed,8", null)]
    [InlineData("MeleeStab,,", null)]
    public void AnActionThatCouldNeverEndIsAnErrorNamingFileLineAndColumn(string action, string? missing)
    {
        var errors = Check<CharacterActionCollection>(ActionHeader +
            "0,None,Radar,AtkClosest,Shoot,Cooldown,1,,\n" +
            "7,None,Radar,AtkClosest," + action + ",,\n");
        if (missing is null)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        // The error points at the value column even when the needed parameter is not in the row at
        // all, as with "Dash,Distance,5".
        Assert.Equal(("test.csv", 3, 7), (error.File, error.Line, error.Column));
        Assert.Contains("id 7", error.Message);
        Assert.Contains(missing + " above 0", error.Message);
    }

    [Fact]
    public void EffectWithoutClassOrNameRowOrOnANeverFiredTriggerIsAnError()
    {
        // The name table lists two effects and leaves out BonusStatPercent, so the row of id 4
        // fails for its missing name. BonusStatWhenKill is listed, so its row can fail only for
        // the missing class.
        var names = new EffectsCollection();
        var nameErrors = new List<CsvError>();
        names.Fill("effect_id,key_localize\nBonusStats,effect_bonus_stats\nBonusStatWhenKill,effect_bonus_stat_when_kill\n", "names.csv", nameErrors);
        var errors = Check<CharacterEffectCollection>(
            "id,rarity,effect_id,trigger_type,is_independent,param,value,is_stack\n" +
            "1,Common,BonusStats,Start,false,StatValue,2,true\n" +
            "2,Common,BonusStatWhenKill,Hit,false,Chance,20,true\n" +
            "3,Common,BonusStats,ChangeWeapon,false,StatValue,2,true\n" +
            "4,Common,BonusStatPercent,Start,false,StatValue,2,true\n", names);
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Line == 3 && e.Message.Contains("BonusStatWhenKill") && e.Message.Contains("no effect class"));
        Assert.Contains(errors, e => e.Line == 4 && e.Message.Contains("ChangeWeapon"));
        Assert.Contains(errors, e => e.Line == 5 && e.Message.Contains("effects_collection"));
    }

    /// <summary>
    /// Each case puts one parameter value in an otherwise valid row; a null error means the value
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData("CantNotEquipWeapon", "WeaponClass", "1", null)]
    [InlineData("CantNotEquipWeapon", "WeaponClass", "2", null)]
    [InlineData("CantNotEquipWeapon", "WeaponClass", "3", "neither melee")]
    [InlineData("OnlyEquipWeapon", "WeaponClassSecond", "0", "neither melee")]
    [InlineData("BonusStatForeachWeapon", "StatValueType", "1", null)]
    [InlineData("BonusStatForeachWeapon", "StatValueType", "2", "neither raw")]
    public void AKindParameterNamesAKindThatExists(string effect, string param, string value, string? error)
    {
        var names = new EffectsCollection();
        // The tested effect gets its own name row, so a missing name cannot add a second error and
        // Assert.Single sees only the one about the kind.
        names.Fill("effect_id,key_localize\n" + effect + ",effect_x\n", "names.csv", new List<CsvError>());
        var errors = Check<CharacterEffectCollection>(
            "id,rarity,effect_id,trigger_type,is_independent,param,value,is_stack\n" +
            "1,Common," + effect + ",Start,false," + param + "," + value + ",false\n", names);
        if (error is null)
        {
            Assert.Empty(errors);
            return;
        }
        var found = Assert.Single(errors);
        Assert.Equal(2, found.Line);
        Assert.Contains(error, found.Message);
    }
}
