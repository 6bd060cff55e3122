using Qorv.Engine.Diagnostics;
using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;
using Qorv.Localization;
using Qorv.UI;

namespace Qorv.Desktop;

/// <summary>
/// The developer battle shots (--dev --battle-shot hud|pause|revive|end|victory|levelup|market|crate|challenge|wave5|map3wave8|boss|hero, optionally
/// followed by ":" and a language, "pause:de"): the game taps through its loading screen into the first battle,
/// plays into the first wave and quits at the moment asked for, so --screenshot keeps the HUD mid-wave, the pause
/// window, the revive window after the hero's death, the end window after giving up or after winning the map, or the
/// shopping phase after the first wave: a level-up window, the market, the crate window of a crate bought there;
/// or every kind of mini challenge placed at once, a moment later.
/// The pause and victory shots first put two artifacts and a second weapon into the battle, so their panels fill.
/// The field shots (wave5, map3wave8, boss, hero) skip ahead to a later wave with a mid-run build and a hero who
/// does not fall: map 1 wave 5 and map 3 wave 8 mid-wave, map 1's boss mid-fight, and the hero standing with five
/// weapons (the frame's centre is the hero, for a crop at 1:1).
/// </summary>
public static class BattleShots
{
    public static readonly string[] Moments = ["hud", "pause", "revive", "end", "victory", "levelup", "market", "crate", "challenge", "wave5", "map3wave8", "boss", "hero"];

    /// <summary>The field shots: map and wave (from 0; -1 the boss wave), the weapons added to the pistol, and the
    /// real seconds into the wave (for the boss: after it arrived) of the shot.</summary>
    public static readonly Dictionary<string, (int Map, int Wave, int[] Weapons, float Seconds)> Fields = new()
    {
        ["wave5"] = (0, 4, [0, 5], 14f),
        ["map3wave8"] = (2, 7, [0, 5, 2, 11], 16f),
        ["boss"] = (0, -1, [0, 5, 2], 7f),
        ["hero"] = (0, 1, [0, 5, 2, 11, 13], 6f),
    };

    /// <summary>A moment, with the culture of its language after a colon ("pause:de"); false for anything else.</summary>
    public static bool TryParse(string value, out string moment, out SystemLanguage? language) =>
        TryParse(value, Moments, out moment, out language);

    /// <summary>One of <paramref name="moments"/>, with a language after a colon; the mode shots read theirs the same way.</summary>
    public static bool TryParse(string value, string[] moments, out string moment, out SystemLanguage? language)
    {
        int colon = value.IndexOf(':');
        moment = colon < 0 ? value : value[..colon];
        language = null;
        if (!moments.Contains(moment)) return false;
        if (colon < 0) return true;
        if (ShowcaseScenes.LanguagesOf(value[(colon + 1)..]) is not [var one]) return false;
        language = one;
        return true;
    }

    public static void Start(string value)
    {
        TryParse(value, out var moment, out var language);
        if (language is { } chosen) LanguageSettings.Choose(chosen);
        var driver = new GameObject("BattleShots").AddComponent<BattleShotDriver>();
        driver.moment = moment;
        GameObject.DontDestroyOnLoad(driver.gameObject);
    }
}

public sealed class BattleShotDriver : Component
{
    /// <summary>Real seconds of the first wave before the shot (or the hero's death).</summary>
    public const float WaveSeconds = 7f;
    /// <summary>Crystals the shopping shots start with, so prices show as affordable.</summary>
    public const int ShopCrystals = 300;
    /// <summary>Real seconds a shot waits for its end window before it gives up with an error.</summary>
    public const float StuckSeconds = 30f;
    public string moment = "hud";
    private float waveSeen = -1f, stepAt = -1f;
    private int step;
    private bool armed;

    protected override void Update()
    {
        if (GameObject.FindFirstObjectByType<PopupInfoPanel>() is { IsVisible: true } note)
        {
            note.Close();
            return;
        }
        bool field = BattleShots.Fields.TryGetValue(moment, out var shot);
        if (GameObject.FindFirstObjectByType<LoadingSceneWindow>() is { buttonTapToPlay: { } tap } window && tap.gameObject.activeInHierarchy)
        {
            window.TapToPlay();
            // The first play goes to map 1; the battle is built after the loading screen, on the map chosen now.
            if (field) GameServices.Current.Modes.mapId = shot.Map;
            return;
        }
        var battle = ModeBaseManager.Instance;
        if (battle is null || battle.currentWave < 0 || battle.HeroMain is not { } hero) return;
        if (field)
        {
            Field(battle, hero, shot);
            return;
        }
        if (waveSeen < 0f) waveSeen = Time.unscaledTime;
        if (Time.unscaledTime - waveSeen < WaveSeconds) return;
        switch (step)
        {
            case 0 when moment == "hud":
                AppShell.Quit();
                step = 9;
                break;
            case 0 when moment == "challenge":
                foreach (var kind in Enum.GetValues<EnumBase.MiniChallenge>())
                {
                    if (MiniChallengeFactory.Get(kind) is not { } challenge) continue;
                    challenge.Setup();
                    challenge.Execute();
                }
                step = 7;
                stepAt = Time.unscaledTime;
                break;
            case 7 when Time.unscaledTime - stepAt > 4f:
                AppShell.Quit();
                step = 9;
                break;
            case 0 when moment is "pause" or "victory":
                Carry(battle);
                if (moment == "pause")
                {
                    GameObject.FindFirstObjectByType<BattlePanel>()?.Pause();
                    step = 3;
                    stepAt = Time.unscaledTime;
                    break;
                }
                battle.currentWave = Math.Max(0, (ModeManager.CurrentMap?.MaxWave ?? 1) - 1);
                battle.CheckFinishGame();
                step = 2;
                stepAt = Time.unscaledTime;
                break;
            case 3 when Time.unscaledTime - stepAt > 1f:
                AppShell.Quit();
                step = 9;
                break;
            case 0 when moment is "levelup" or "market" or "crate":
                // The first wave ends with crystals to spend and, for the level-up shot, a level to cash in.
                if (moment == "levelup") DataPlayer.GetModule<PlayerLevelBattle>().IncreaseLevelUp();
                battle.tradeItem?.AddCrystal(ShopCrystals);
                battle.EndWave();
                step = 4;
                break;
            case 4 when moment == "levelup" && UIController.Instance.CurrentWindow is LevelUpWindow:
            case 4 when moment == "market" && UIController.Instance.CurrentWindow is MarketWindow:
            case 5 when moment == "crate" && UIController.Instance.CurrentWindow is TakeCrateWindow:
                step = 6;
                stepAt = Time.unscaledTime;
                break;
            case 4 when moment == "crate" && UIController.Instance.CurrentWindow is MarketWindow market:
                market.Buy(MarketWindow.Offers - 1);
                market.Go();
                step = 5;
                break;
            case 6 when Time.unscaledTime - stepAt > 1f:
                AppShell.Quit();
                step = 9;
                break;
            case 0:
                hero.state.isDead = true;
                hero.Die();
                step = 1;
                stepAt = Time.unscaledTime;
                break;
            case 1 when Time.unscaledTime - stepAt > 1.5f && UIController.Instance.CurrentWindow is ReviveWindow revive:
                if (moment == "revive") AppShell.Quit();
                else revive.FinishGame();
                step = 2;
                stepAt = Time.unscaledTime;
                break;
            case 2 when Time.unscaledTime - stepAt > EndGameWindow.ButtonsDelay + 4f && UIController.Instance.CurrentWindow is EndGameWindow:
                AppShell.Quit();
                step = 9;
                break;
            case 2 when Time.unscaledTime - stepAt > StuckSeconds:
                // A shot that waits on a window that never comes says what stands instead of running out its frames.
                Log.Error($"battle shot {moment}: no end window after {StuckSeconds} s; current window "
                    + $"{UIController.Instance.CurrentWindow?.ScreenId ?? "none"}, time scale {Time.timeScale}, finished {battle.isFinishGame}, hero dead {hero.state.isDead}");
                AppShell.Quit();
                step = 9;
                break;
        }
    }

    /// <summary>Two artifacts and a second weapon put into the battle as the market would.</summary>
    private static void Carry(ModeBaseManager battle)
    {
        if (battle.tradeItem is not { } trade) return;
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 1, 1, Rarity.Common), true, false);
        trade.BuyItem(new ItemResource(ResourceType.Artifact, 2, 1, Rarity.Uncommon), true, false);
        trade.BuyItem(new ItemResource(ResourceType.Weapon, 1, 1, Rarity.Common), true, false);
    }

    /// <summary>A field shot: the build once, waves ended and the next started until the wave asked for, the hero
    /// kept whole, and the shot that many seconds into the wave (or after the boss came).</summary>
    private void Field(ModeBaseManager battle, Hero hero, (int Map, int Wave, int[] Weapons, float Seconds) shot)
    {
        if (!armed)
        {
            armed = true;
            foreach (var id in shot.Weapons) hero.SpawnWeapon(id, Rarity.Uncommon);
        }
        hero.CharacterStatController.RecoverFullHealth();
        // A crate picked up on the way opens its window over the field; the shot is of the field.
        if (UIController.Instance.CurrentWindow is TakeCrateWindow crate)
        {
            UIController.Instance.CloseWindow(crate.ScreenId);
            return;
        }
        int target = shot.Wave >= 0 ? shot.Wave : (ModeManager.CurrentMap?.MaxWave ?? 1) - 1;
        if (battle.currentWave < target)
        {
            if (!battle.isFinishGame) battle.EndWave();
            else battle.StartNextWaveByDeveloper();
            return;
        }
        if (battle.isFinishGame || step == 9) return;
        bool waiting = shot.Wave < 0 && !BossOnField(battle);
        if (waiting) return;
        if (stepAt < 0f) stepAt = Time.unscaledTime;
        if (Time.unscaledTime - stepAt < shot.Seconds) return;
        AppShell.Quit();
        step = 9;
    }

    private static bool BossOnField(ModeBaseManager battle)
    {
        foreach (var enemy in battle.enemies)
            if (enemy.isBoss && !enemy.state.isDead) return true;
        return false;
    }
}
