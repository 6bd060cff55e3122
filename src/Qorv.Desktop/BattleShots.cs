using Qorv.Engine.Scene;
using Qorv.Engine.Timing;
using Qorv.App;
using Qorv.Battle.Flow;
using Qorv.Data;
using Qorv.UI;

namespace Qorv.Desktop;

/// <summary>
/// The developer battle shots (--dev --battle-shot hud|pause|revive|end|levelup|market|crate|challenge): the game taps through
/// its loading screen into the first battle, plays into the first wave and quits at the moment asked for, so
/// --screenshot keeps the HUD mid-wave, the pause window, the revive window after the hero's death, the end window
/// after giving up, or the shopping phase after the first wave: a level-up window, the market, the crate window
/// of a crate bought there; or every kind of mini challenge placed at once, a moment later.
/// </summary>
public static class BattleShots
{
    public static readonly string[] Moments = ["hud", "pause", "revive", "end", "levelup", "market", "crate", "challenge"];

    public static void Start(string moment)
    {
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
    public string moment = "hud";
    private float waveSeen = -1f, stepAt = -1f;
    private int step;

    protected override void Update()
    {
        if (GameObject.FindFirstObjectByType<PopupInfoPanel>() is { IsVisible: true } note)
        {
            note.Close();
            return;
        }
        if (GameObject.FindFirstObjectByType<LoadingSceneWindow>() is { buttonTapToPlay: { } tap } window && tap.gameObject.activeInHierarchy)
        {
            window.TapToPlay();
            return;
        }
        var battle = ModeBaseManager.Instance;
        if (battle is null || battle.currentWave < 0 || battle.HeroMain is not { } hero) return;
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
            case 0 when moment == "pause":
                GameObject.FindFirstObjectByType<BattlePanel>()?.Pause();
                step = 3;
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
        }
    }
}
