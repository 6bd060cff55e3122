using Qorv.Engine.Events;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Engagement;
using Qorv.Meta.Unlocks;

namespace Qorv.Meta.Inventory;

/// <summary>One account level: the experience to leave it and the rewards of reaching it.</summary>
public class LevelAccountConfig
{
    public int level;
    public int expRequire;
    public Reward[] rewards = Array.Empty<Reward>();
}

/// <summary>"Configs/feature/account/level_account_collection": a row per level; the last row's level is the maximum.</summary>
public class LevelAccountCollection : DataCollection<LevelAccountConfig>
{
    private Dictionary<int, LevelAccountConfig>? byLevel;

    public LevelAccountConfig? GetConfig(int level) => (byLevel ??= Index(dataGroups, static r => r.level)).GetValueOrDefault(level);

    public int MaxLevel => dataGroups.Length > 0 ? dataGroups[^1].level : 1;
}

/// <summary>The account's level track: each level's requirement from the table, out of reach past its last row.</summary>
public sealed class CharacterAccountLevel(LevelAccountCollection? table) : CharacterLevel
{
    public override int GetExpRequiredForLevel(int level) => table?.GetConfig(level)?.expRequire ?? int.MaxValue;
}

/// <summary>
/// The account level model over the account record. It starts with the app (and at any earlier first use), so
/// every experience the wallet gains counts: it listens to the wallet's experience notice, raises the level as
/// often as the table allows, grants the rewards of every level passed in one go, opens one level-up panel and
/// queues the unlock announcements.
/// </summary>
public sealed class AccountState
{
    public const string RewardSource = "level_up_account";

    private CharacterAccountLevel? model;
    private LevelAccountCollection? table;
    private Action<object?>? onExp;

    private static PlayerAccount Record => DataPlayer.GetModule<PlayerAccount>();

    public LevelAccountCollection? Table => table ??= LoadResourceController.GetLevelAccountCollection<LevelAccountCollection>();

    public CharacterAccountLevel Model
    {
        get
        {
            Init();
            return model!;
        }
    }

    public void Init()
    {
        if (model is not null) return;
        model = new CharacterAccountLevel(Table);
        var record = Record;
        model.SetLevel(record.Level, true);
        model.SetCurrentExp(record.Data.exp);
        model.LevelMax = Table?.MaxLevel ?? record.Level;
        model.OnEntityLevelUp += (_, _) => LevelUp();
        model.OnEntityExpGain += (_, _) => ExpGain();
        model.OnEntityLevelChange += (_, e) => ChangeLevel(e.OldLevel, e.NewLevel);
        onExp = data =>
        {
            // A renewed game (a restart) has its own account: this one stops listening.
            if (GameServices.Current.Account != this)
            {
                EventBus.RemoveListener(Utils.GetEventNameCurrency(MoneyType.Exp), onExp!);
                return;
            }
            EarnExp(data);
        };
        EventBus.AddListener(Utils.GetEventNameCurrency(MoneyType.Exp), onExp);
        record.CheckUpdateQuestLevel();
    }

    public int GetLevel() => Record.Level;

    public float GetPercent()
    {
        var m = Model;
        return m.ExpRequired == 0 ? 0f : (float)m.ExpCurrent / m.ExpRequired;
    }

    /// <summary>The wallet gained experience: the same amount goes to the level model.</summary>
    public void EarnExp(object? amount)
    {
        int gained = amount switch { int i => i, long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue), _ => 0 };
        if (gained == 0) return;
        Model.ModifyExp(gained);
    }

    private static void LevelUp() => PublisherService.NotifyListener(SubjectType.ReachLevelAccount, 1);

    private void ExpGain() => Record.SetExp(model!.ExpCurrent);

    public void ChangeLevel(int oldLevel, int newLevel)
    {
        var rewards = GetRewards(oldLevel, newLevel);
        Reward.RecieveManyRewards(rewards, RewardSource, RewardSource, false, true, null);
        GameServices.Current.ShowLevelUpAccount?.Invoke(oldLevel, newLevel, rewards);
        EventBus.Emit(GameEvents.LevelUpAccount);
        var record = Record;
        record.SetExp(model!.Level < model.LevelMax ? model.ExpCurrent : 0);
        record.Level = model.Level;
        UnlockFeatureService.QueueUnlockFeature();
    }

    /// <summary>The rewards of every level from the one after <paramref name="oldLevel"/> to <paramref name="newLevel"/>, merged.</summary>
    public Reward[] GetRewards(int oldLevel, int newLevel)
    {
        var list = new List<Reward>();
        for (int level = oldLevel + 1; level <= newLevel; level++)
            foreach (var reward in Table?.GetConfig(level)?.rewards ?? [])
                list.Add(reward.Clone());
        return Reward.FixDuplicateRewards(list);
    }
}

/// <summary>The account level by its static name: calls go to <see cref="GameServices.Current"/>'s account.</summary>
public static class AccountService
{
    private static AccountState State => GameServices.Current.Account;

    public static void Init() => State.Init();
    public static int GetLevel() => State.GetLevel();
    public static float GetPercent() => State.GetPercent();
    public static void EarnExp(object? amount) => State.EarnExp(amount);
    public static void ChangeLevel(int oldLevel, int newLevel) => State.ChangeLevel(oldLevel, newLevel);
    public static Reward[] GetRewards(int oldLevel, int newLevel) => State.GetRewards(oldLevel, newLevel);
}
