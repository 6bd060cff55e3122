using System.Collections;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Shop;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The battle's start: the bus handlers it listens with, then four steps over four frames up to the
/// first wave once the hero has landed.</summary>
public partial class ModeBaseManager
{
    private Action<object?> onFinishGame = null!, onLeave = null!, onBossDead = null!, onSpawnBoss = null!, onEnemyDead = null!;
    private Action waveEnd = null!, countdown = null!, treeStep = null!, checkFinish = null!, cleanLater = null!, showScreen = null!;

    private void MakeHandlers()
    {
        onFinishGame = data => FinishGame(data is true);
        onLeave = _ => Dispose();
        onBossDead = _ => EndWave();
        onSpawnBoss = _ => BossSpawn();
        onEnemyDead = _ => TriggerTutorialDropCrystal();
        waveEnd = EndWave;
        countdown = CountWaveTime;
        treeStep = TreeSpawn;
        checkFinish = CheckFinishGame;
        cleanLater = CleanMap;
        showScreen = ShowScreen;
    }

    protected override void OnEnable()
    {
        this.Listen(FinishGameEvent, onFinishGame);
        this.Listen(LeaveGameplayEvent, onLeave);
        this.Listen(BossDeadEvent, onBossDead);
        this.Listen(SpawnPoint.SpawnBossEvent, onSpawnBoss);
        this.Listen(EnemyDeadEvent, onEnemyDead);
    }

    protected override void OnDisable() => GameServices.Current.Shop.isShowStarterPack = false;


    protected override void Start()
    {
        LogSeed();
        AddHero();
        UIController.Instance.ShowAppearPanel();
        StartCoroutine(InitGameplay());
    }

    /// <summary>The battle draws from its own stream, seeded at its entry; the seed is logged so the run can be replayed.</summary>
    private void LogSeed() =>
        Log.Info($"Battle of world {ModeManager.worldId}, map {ModeManager.mapId} ({ModeManager.gameMode}) draws from seed {Context.Seed}");

    public void AddHero()
    {
        var heroId = DataSceneManager.Instance?.heroId ?? 0;
        DataPlayer.GetModule<PlayerInventoryBattle>().AddItem(ResourceType.Character, heroId, 1, Rarity.Common, false);
    }

    /// <summary>Four steps, one per frame: the hero; the arena; the map's data and the entrance; the rest.</summary>
    public virtual IEnumerator InitGameplay()
    {
        AudioClipManager.Instance?.StopSound(SoundName.BackgroundMusicLobby);
        AudioClipManager.Instance?.PlayMusic(SoundName.BackgroundMusicBattle);
        worldId = ModeManager.worldId;
        mapId = ModeManager.mapId;
        if (DataError() is { } error)
        {
            Log.Error(error);
            yield break;
        }
        generator?.GenHero();
        yield return null;

        rateCalculator?.GenHeo();
        generator?.GenMap();
        Physics2D.world.PrewarmCells();
        yield return null;

        InitMap();
        yield return null;

        SetRateBonusWeapon();
        isRevive = false;
        GameServices.Current.PiggyBank.firstProcess = PiggyBankService.GetGemCollect();
        EventBus.Emit(InitializeGameplayEvent, InitializeGameplayEvent);
        if (tradeItem is not null)
        {
            tradeItem.currentSlotArtifact = 0;
            tradeItem.SetData(mapId, worldId);
        }
        AddFirstItem();
        isFirstClear = !CampaignService.IsClaimFirstClear(worldId, mapId);
    }

    /// <summary>A battle needs its world and every wave's spawn table: a gap stops the start with a clear data
    /// error instead of a missing object halfway through the battle.</summary>
    private string? DataError()
    {
        var mode = ModeManager.CurrentModeData;
        var world = mode.GetWorldMap(worldId);
        if (world?.WorldData is null) return $"Data error: {mode.ModeName} world {worldId} has no world data; the battle does not start";
        var map = world.GetDataMap(mapId);
        if (map is null) return $"Data error: {mode.ModeName} world {worldId} has no map {mapId}; the battle does not start";
        int waves = map.MapData?.totalWave ?? 0;
        if (waves <= 0) return $"Data error: map {map.path} has no waves; the battle does not start";
        for (int n = 0; n < waves; n++)
            if (map.GetSpawnData(n) is not { RowCount: > 0 })
                return $"Data error: wave {n} of map {map.path} has no spawn table; the battle does not start";
        return null;
    }

    public void GenHero(Character? hero)
    {
        mainCharacter = hero;
        if (hero is null) return;
        if (mainCamera is not null)
        {
            // The top centre of the view: the entrance drops the hero from there.
            var view = mainCamera.viewport;
            var top = mainCamera.ScreenToWorldPoint(new Vector2(view.X + view.W / 2f, view.Y));
            hero.transform.position = new Vector3(top.X, top.Y, 0f);
        }
        DataPlayer.GetModule<PlayerMoneyBattle>().SetOne(MoneyType.Crystal, 0);
    }

    public void InitMap()
    {
        mapData = ModeManager.GetMapData(worldId, mapId);
        float hp = StatManager.PlayerStatBattle?.GetStat(StatType.Hp)?.StatValue ?? 0f;
        float heartValue = mapData?.TreeDrop?.GetData(0)?.heartValue ?? 0f;
        numberHeart = (int)MathF.Round(hp * heartValue, MidpointRounding.ToEven);
        currentWave = ModeManager.wave;
        EventBus.Emit(AppearEvent);
    }

    public virtual void SetRateBonusWeapon() => rateCalculator?.SetRateBonusWeapon(DataSceneManager.Instance?.weaponId ?? -1);

    public virtual void AddFirstItem()
    {
        var loadout = DataSceneManager.Instance;
        if (loadout is null || tradeItem is null) return;
        foreach (var pick in loadout.artifactPrepares)
            tradeItem.BuyItem(new ItemResource(ResourceType.Artifact, pick.item.id, 1, pick.item.rarity), true, false);
        foreach (var pick in loadout.weaponPrepares)
            tradeItem.BuyItem(new ItemResource(ResourceType.Weapon, pick.item.id, 1, pick.item.rarity), true, false);
    }

    public virtual void SetItemPick()
    {
        var save = DataPlayer.GetModule<PlayerSaveMapBattle>();
        if (DataSceneManager.Instance is not { } loadout) return;
        (loadout.weaponId, var weaponRarity) = save.GetWeaponId();
        loadout.weaponRarity = (int)weaponRarity;
        (loadout.artifactId, var artifactRarity) = save.GetArtifactId();
        loadout.artifactRarity = (int)artifactRarity;
        (loadout.skillId, var skillRarity, loadout.skillIdInventory) = save.GetSkillId();
        loadout.skillRarity = (int)skillRarity;
        loadout.petId = save.GetPetId();
    }

    /// <summary>After the hero has landed: the HUD, the battle's analytics, then the first wave and the pet.
    /// The analytics start before the first wave, so its wave-start event carries this battle's id.</summary>
    public virtual void AfterAppear()
    {
        UIController.Instance.ShowBattlePanel();
        AddExclusivePremiumCard();
        Restore();
        AfterSetup();
        modeBaseTracking?.ResetTracking();
        CreateWave();
        if (DataSceneManager.Instance is { petId: not -1 } loadout) generator?.GenPet(loadout.petId);
    }

    public virtual void AddExclusivePremiumCard() => PremiumCardService.AddExclusiveBattle();

    /// <summary>The continue save's restore; the campaign's own restore comes with the continue save.</summary>
    public virtual void Restore() { }

    public virtual void AfterSetup() { }

    /// <summary>Writes the continue save; the campaign's backup comes with the continue save.</summary>
    public virtual void BackUp() { }
}
