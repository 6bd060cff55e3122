using System.Collections;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;

namespace Qorv;

public partial class ModeBaseManager
{
    public const string CreateWaveEvent = GameEvents.CreateWave;
    public const string UpdateTimeWaveEvent = GameEvents.UpdateTimeWave;
    public const string WaveClearEvent = GameEvents.WaveClear;
    public const string PassedMapEvent = GameEvents.PassedMap;
    public const float FinishCheckDelay = 3f;
    public const float EndScreenDelay = 2f;

    private Action<object?> onFinishGame = null!, onLeave = null!, onBossDead = null!, onSpawnBoss = null!, onEnemyDead = null!;
    private Action waveEnd = null!, countdown = null!, treeStep = null!, checkFinish = null!, cleanLater = null!, showScreen = null!;
    // A wave whose clock ran out (or whose boss fell) while the hero lay dead: the death decides first.
    private bool waveEndDeferred;
    private bool battleEnded;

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

    // ---- start-up ----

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

    private void TriggerTutorialDropCrystal()
    {
        if (isKillFirstEnemy) return;
        isKillFirstEnemy = true;
        Timers.After(this, 0.3f, static () => TutorialContainer.CheckTutorial(Location.DropCrystal));
    }

    // ---- waves ----

    public bool IsValidateWave(int index) => ModeManager.GetMapData(worldId, mapId)?.GetSpawnData(index) is { RowCount: > 0 };

    /// <summary>Puts the hero back at the centre with full health for the next wave.</summary>
    public virtual void ResetData()
    {
        if (mainCharacter is null) return;
        mainCharacter.transform.position = Vector3.Zero;
        enemies.Clear();
        isFinishGame = false;
        mainCharacter.CharacterStatController.RecoverFullHealth();
    }

    public virtual void CreateWave()
    {
        ResetData();
        if (!IsValidateWave(currentWave + 1)) return;
        tradeItem?.UpdateNumberCrystal();
        DataPlayer.GetModule<PlayerCampaign>().SetBattleCount();
        currentWave++;
        if (modeBaseTracking is not null)
        {
            modeBaseTracking.currentWave = currentWave;
            modeBaseTracking.worldId = worldId;
            modeBaseTracking.mapId = mapId;
            modeBaseTracking.TrackingWaveStart();
        }
        var spawn = SpawnData!;
        generator?.GenSpawnPoint(spawn.dataGroups, spawn.totalEnemy);
        var row = WaveData ?? throw new InvalidOperationException($"Data error: no wave_management row for wave {currentWave}");
        waveEndDeferred = false;
        countWaveTime = -1f;
        IWaveEnd?.Dispose();
        IWaveEnd = Timers.After(this, row.waveTime, waveEnd);
        CountWaveTime();
        IUpdateWaveTime?.Dispose();
        IUpdateWaveTime = Timers.Every(this, 1f, countdown);
        ITreeSpawn?.Dispose();
        ITreeSpawn = row.treeFrequency > 0f ? Timers.Every(this, row.treeFrequency, treeStep) : null;
        EventBus.Emit(CreateWaveEvent, currentWave);
        BackUp();
    }

    private void CountWaveTime()
    {
        countWaveTime += 1f;
        EventBus.Emit(UpdateTimeWaveEvent, new WaveTime(countWaveTime, WaveData?.waveTime ?? 0f));
    }

    private void TreeSpawn()
    {
        var row = WaveData;
        if (row is null) return;
        float rate = row.treeRate;
        if (row.treeLuckBonus) rate += rate * (mainCharacter?.CharacterStatController.GetTotalValue(StatType.Luck) ?? 0f) / 100f;
        if (Utils.RandomSource.Value > rate) return;
        var tree = generator?.GenTree(0);
        if (tree is null) return;
        float scale = generator!.mapController?.map?.localScale.X ?? Generator.SizeMap;
        float h = (scale - 2f) / 2f;
        tree.transform.position = new Vector3(Utils.RandomSource.Range(-h, h), Utils.RandomSource.Range(-h, h), 0f);
    }

    /// <summary>A boss is announced: the arena is cleared of enemies and the clock stops until it dies.</summary>
    public void BossSpawn()
    {
        CleanEnemy(false, false);
        PauseTimeGame();
    }

    public void PauseTimeGame()
    {
        IUpdateWaveTime?.Dispose();
        IWaveEnd?.Dispose();
        IUpdateWaveTime = IWaveEnd = null;
    }

    public void StopSpawnEnemy()
    {
        foreach (var point in Snapshot(listSpawnPoint)) point.StopSpawn();
    }

    public void EndWave()
    {
        if (mainCharacter is { state.isDead: true } && !isRevive)
        {
            // The death's own end comes half a second later: it opens the revive window, and a revive
            // ends this wave then. One or the other, never both.
            waveEndDeferred = true;
            IWaveEnd?.Dispose();
            IWaveEnd = null;
            return;
        }
        waveEndDeferred = false;
        IWaveEnd?.Dispose();
        ITreeSpawn?.Dispose();
        IWaveEnd = ITreeSpawn = null;
        isFinishGame = true;
        if (IsValidateWave(currentWave + 1)) EventBus.Emit(WaveClearEvent, currentWave);
        tradeItem?.SaveCrystal();
        CleanMap();
        Timers.After(this, 0.1f, cleanLater);
        IFinishGame?.Dispose();
        IFinishGame = Timers.After(this, FinishCheckDelay, checkFinish, TimerClock.FixedStep);
    }

    /// <summary>Enemies (and trees when asked) leave without drops, indicators go, pending spawn points too when asked.</summary>
    public void CleanEnemy(bool alsoTrees, bool alsoSpawnPoints)
    {
        foreach (var enemy in Snapshot(enemies))
            if (alsoTrees || enemy is not Tree) enemy.DoReturnPool(0f);
        if (alsoSpawnPoints)
            foreach (var point in Snapshot(listSpawnPoint)) point.StopSpawn();
        foreach (var indicator in Snapshot(listIndicator)) indicator.StopThread();
    }

    /// <summary>Sweeps the arena: enemies, trees, spawn points, indicators, pickups, every live bullet, skill
    /// objects and summoned units.</summary>
    public void CleanMap()
    {
        CleanEnemy(true, true);
        foreach (var pickup in Snapshot(candies)) PoolManager.Despawn(pickup.gameObject, 0f);
        foreach (var bullet in Snapshot(listBullet)) bullet.EndNow();
        foreach (var skill in Snapshot(listSkillActive)) PoolManager.Despawn(skill.gameObject, 0f);
        foreach (var unit in Snapshot(summonUnits)) unit.DoReturnPool(0f);
    }

    // Sweeps run a few times a wave, never per frame: a plain copy keeps the sets safe while members leave.
    private static List<T> Snapshot<T>(HashSet<T> set) => new(set);

    public virtual void CheckFinishGame()
    {
        IFinishGame = null;
        if (IsValidateWave(currentWave + 1))
        {
            ShowPopupEndWave();
            return;
        }
        if (ModeManager.gameMode == GameMode.Campaign)
        {
            ClaimReward();
            CampaignService.ClearContinueBattle();
            CampaignService.SaveComplete(worldId, mapId);
            CampaignService.SaveFirstClear(worldId, mapId);
            CampaignService.UnlockNextMap(worldId, mapId);
            UnlockFeatureManager.Action(UnlockType.Map, [mapId + 1]);
        }
        EventBus.Emit(FinishGameEvent, true);
    }

    /// <summary>The shopping phase: one level-up window per unspent level, then the market.</summary>
    public virtual void ShowPopupEndWave()
    {
        var ui = UIController.Instance;
        int levels = DataPlayer.GetModule<PlayerLevelBattle>().GetCountLevelUp();
        for (int i = 0; i < levels; i++) ui.ShowLevelUpWindow();
        ui.ShowMarketWindow();
    }

    public virtual void ClaimReward()
    {
        if (!CampaignService.IsClaimFirstClear(ModeManager.worldId, ModeManager.mapId))
            CampaignService.SaveReward(CampaignService.GetFirstClearRewards(ModeManager.worldId, ModeManager.mapId), false);
        CampaignService.SaveReward(CampaignService.GetRewardConfigMap(ModeManager.worldId, ModeManager.mapId, currentWave), false);
    }

    public virtual void FinishGame(bool win)
    {
        // A battle ends once: a late death or a second victory after the end changes nothing.
        if (battleEnded) return;
        isWin = win;
        if (!win && !isRevive)
        {
            EventBus.Emit(GameManager.PauseGameEvent);
            UIController.Instance.ShowReviveWindow();
            return;
        }
        waveEndDeferred = false;
        battleEnded = true;
        isFinishGame = true;
        if (mainCharacter is not null)
        {
            mainCharacter.CharacterEffectController.RemoveAllEffect();
            mainCharacter.CharacterEffectController.RemoveAllDataEffect();
        }
        CollectionManager.Action(win ? CollectionType.WinStage : CollectionType.LoseStage);
        GameServices.Current.PiggyBank.finalProcess = PiggyBankService.GetGemCollect();
        Dispose();
        Timers.After(this, EndScreenDelay, showScreen);
        EventBus.Emit(PassedMapEvent);
        modeBaseTracking?.TrackingFinishGame(isWin);
        PublisherService.NotifyListener(SubjectType.KillEnemies, modeBaseTracking?.countDefeatEnemy ?? 0);
        PublisherService.NotifyListener(SubjectType.KillBoss, modeBaseTracking?.countDefeatBoss ?? 0);
    }

    /// <summary>The hero stands up again; a wave whose end waited on the death ends now.</summary>
    public void Revive()
    {
        EventBus.Emit(GameManager.ResumeGameEvent);
        isFinishGame = false;
        reviveCount++;
        mainCharacter?.CharacterStatController.RecoverFullHealth();
        if (mainCharacter is not null) mainCharacter.state.isDead = false;
        if (!waveEndDeferred) return;
        waveEndDeferred = false;
        EndWave();
    }

    public virtual void ShowScreen()
    {
        var ui = UIController.Instance;
        if (PiggyBankService.IsAvailable()) ui.ShowPiggyBankEndGame();
        ui.ShowEndGameWindow(isWin, isFirstClear);
    }
}

/// <summary>The wave clock's data: seconds counted and the wave's length.</summary>
public readonly record struct WaveTime(float Counted, float Length);
