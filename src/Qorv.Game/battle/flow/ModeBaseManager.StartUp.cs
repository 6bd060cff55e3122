using System.Collections;
using System.Numerics;
using Qorv.CsvTools;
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
        HideHomeBars();
        UIController.Instance.ShowAppearPanel();
        StartCoroutine(InitGameplay());
    }

    private static readonly string[] HomeBars = [ScreenIds.HomePanel, ScreenIds.TopHomePanel, ScreenIds.AccountPanel];

    // Whatever path led here (the first play, Play, a resumed save, a replay), the home's bars and buttons never
    // stay over the battle and its windows.
    private static void HideHomeBars()
    {
        var ui = UIController.Instance;
        foreach (var id in HomeBars)
            if (ui.IsPanelOpen(id)) ui.HidePanel(id);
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
            Log.Error($"Data error: {error}; the battle does not start");
            ShowDataError(error);
            yield break;
        }
        generator?.GenHero();
        yield return null;

        rateCalculator?.GenHeo();
        generator?.GenMap();
        Physics2D.world.PrewarmCells();
        if (ModeManager.CurrentMap is { } prewarmed) generator?.PrewarmPools(prewarmed);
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
        isFirstClear = IsFirstClear();
    }

    /// <summary>Whether this battle's win would be the map's first clear, by the mode's own record.</summary>
    protected virtual bool IsFirstClear() => !CampaignService.IsClaimFirstClear(worldId, mapId);

    /// <summary>A battle needs its world, every table of its map and every wave's spawn table: a gap or a damaged
    /// cell stops the start with a clear data error instead of a missing object halfway through the battle.</summary>
    private CsvError? DataError()
    {
        var mode = ModeManager.CurrentModeData;
        var worldFile = $"{ModeDataBase.ModesRoot}{mode.ModeName}/world_{worldId}";
        try
        {
            // The units' and actions' own tables first: the battle reads them as it makes its units.
            foreach (var (path, type) in TableValidator.GlobalTables) LoadResourceController.LoadTable(type, path);
            var world = mode.GetWorldMap(worldId);
            if (world?.WorldData is null) return new CsvError(worldFile, 1, 1, $"{mode.ModeName} world {worldId} has no world data");
            var map = world.GetDataMap(mapId);
            if (map is null) return new CsvError(worldFile, 1, 1, $"{mode.ModeName} world {worldId} has no map {mapId}");
            map.ReadAll();
            int waves = map.MapData?.totalWave ?? 0;
            if (waves <= 0) return new CsvError(map.path, 1, 1, $"map {map.path} has no waves");
            for (int n = 0; n < waves; n++)
            {
                if (map.GetSpawnData(n) is not { RowCount: > 0 } spawn)
                    return new CsvError($"{map.path}/wave_{n}/spawn_enemy.csv", 1, 1, $"wave {n} of map {map.path} has no spawn table");
                if (UnknownEnemy(map, spawn) is { } unknown) return unknown;
            }
            return null;
        }
        catch (CsvException ex) when (ex.Errors.Count > 0)
        {
            return ex.Errors[0];
        }
    }

    // A spawn row naming an enemy the map has no stats for would spawn nothing, quietly.
    private static CsvError? UnknownEnemy(MapModelData map, SpawnEnemyCollection spawn)
    {
        for (int i = 0; i < spawn.dataGroups.Length; i++)
        {
            var row = spawn.dataGroups[i];
            if (map.EnemyStats?.GetData(row.enemyId)?.GetData(row.rarity) is not null) continue;
            var source = spawn.Source;
            int line = source is not null && i < source.RowLines.Length ? source.RowLines[i] : 1;
            return new CsvError(source?.File ?? spawn.TableName, line, source?.ColumnOf("enemyId") ?? 1,
                $"enemy_id {row.enemyId} ({row.rarity}) has no row in the map's enemy_stats");
        }
        return null;
    }

    /// <summary>The start-up error screen's text over the battle, with the way home as its only answer.</summary>
    private static void ShowDataError(CsvError error)
    {
        if (UIController.IsNull) return;
        UIController.Instance.ShowPopupConfirm(LoadingSceneWindow.DataErrorText(error), null,
            static () => BattleExit.BackHome(), static () => BattleExit.BackHome());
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
        // A resumed run buys its saved inventory instead, which already holds the starting items.
        if (!IsRestoring) BuyStartingItems();
    }

    /// <summary>The artifact picks, then the weapon picks, each bought as a purchase that costs nothing.</summary>
    protected void BuyStartingItems()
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

    public virtual void AfterSetup() { }
}
