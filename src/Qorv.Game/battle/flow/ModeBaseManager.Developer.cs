using System.Numerics;
using Qorv.Engine.Events;
using Qorv.Engine.Timing;
using EngineInput = Qorv.Engine.Input.Input;
using Qorv.App;
using Qorv.UI;

namespace Qorv.Battle.Flow;

/// <summary>The battle's keys: the back key, and the developer's click spawns and next-wave key.</summary>
public partial class ModeBaseManager
{
    // Before the frame's step, so a pause asked for this frame holds this frame. The app manager is only
    // looked up in a frame that has something for it.
    private void ReadKeys()
    {
        if (EngineInput.backPressed) GameManager.Instance?.BackKeyBattle();
        if (EngineInput.pointerHeld && Time.timeScale != 0f && GameManager.Instance is { isSpawnEnemyByClick: true })
        {
            var p = EngineInput.pointerPosition;
            GamePlayControllerExtension.CheatSpawnEnemy(new Vector3(p.X, p.Y, 0f));
        }
        if (EngineInput.GetKeyDown(Qorv.Engine.Input.Key.F5) && GameManager.Instance is { isTest: true }) StartNextWaveByDeveloper();
    }

    /// <summary>Developer key F5 in the shopping phase: the next wave starts as the market's Go starts it.</summary>
    public bool StartNextWaveByDeveloper() => StartNextWave();
}
