using System.Collections;
using System.Numerics;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Meta.Tutorial;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The wave cycle: a wave starts, its clock runs, a boss stops it, it ends and the arena is swept.</summary>
public partial class ModeBaseManager
{
    public const string CreateWaveEvent = GameEvents.CreateWave;
    public const string UpdateTimeWaveEvent = GameEvents.UpdateTimeWave;
    public const string WaveClearEvent = GameEvents.WaveClear;

    // A wave whose clock ran out (or whose boss fell) while the hero lay dead: the death decides first.
    private bool waveEndDeferred;
    private bool battleEnded;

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
        DropShoppingPhase();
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

    /// <summary>The shopping phase's windows, in the order the phase opens them.</summary>
    public static readonly string[] ShoppingPhaseWindows = [ScreenIds.LevelUpWindow, ScreenIds.MarketWindow, ScreenIds.TowerNextWaveWindow];

    /// <summary>
    /// Levels are cashed in between waves only: a window of the phase still waiting when a wave starts (the phase cut
    /// short by a close-all, which keeps the queue) would open mid-wave at the next close. Its level stays unspent and
    /// the next wave's end offers it.
    /// </summary>
    private static void DropShoppingPhase()
    {
        if (UIController.IsNull) return;
        foreach (var id in ShoppingPhaseWindows) UIController.Instance.DropQueuedWindow(id);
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
        // Skill objects first: a death missile that leaves fires its fan, which the bullets' sweep then ends.
        foreach (var skill in Snapshot(listSkillActive)) skill.Release();
        foreach (var bullet in Snapshot(listBullet)) bullet.EndNow();
        foreach (var unit in Snapshot(summonUnits)) unit.DoReturnPool(0f);
    }

    // Sweeps run a few times a wave, never per frame: a plain copy keeps the sets safe while members leave.
    private static List<T> Snapshot<T>(HashSet<T> set) => new(set);

    private void TriggerTutorialDropCrystal()
    {
        if (isKillFirstEnemy) return;
        isKillFirstEnemy = true;
        Timers.After(this, 0.3f, static () => TutorialContainer.CheckTutorial(Location.DropCrystal));
    }
}

/// <summary>The wave clock's data: seconds counted and the wave's length.</summary>
public readonly record struct WaveTime(float Counted, float Length);
