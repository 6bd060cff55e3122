/*
 * Runs a whole arena battle without a display and checks what came out of it: critical and normal
 * hits, critical kills, life steal, and enemies whose stats are in order after pooling. The setup
 * first clears static state such as events, physics, table caches and stat caps, then installs the
 * rigs, fills the arena and attaches its observers, and only then runs the frames. The clean-up
 * sits in a finally block because that state is shared by the whole process and would otherwise
 * reach later tests when an assertion fails.
 */
using Qorv.Engine.Animation;
using Qorv.Engine.Assets;
using Qorv.Engine.Atlas;
using Qorv.Engine.Diagnostics;
using Qorv.Engine.Events;
using Qorv.Engine.Hosting;
using Qorv.Engine.World;
using Qorv.App;
using Qorv.Battle.Abilities;
using Qorv.Battle.Flow;
using Qorv.Battle.Units;
using Qorv.Data;

namespace Qorv.Tests.Units;

/// <summary>The units' developer arena run headless from the packaged tables and rigs.</summary>
public sealed class ArenaTests : Records.RecordsTestBase
{
    [Fact]
    public void Pooled_units_fight_die_and_come_back_with_clean_stats()
    {
        using var host = new HeadlessHost(0.02f);
        EventBus.Reset();
        Physics2D.Reset();
        // A fixed seed keeps the random draws repeatable, which matters because the assertions
        // need criticals, kills and heals to happen within this run.
        App.Draws.Use(new RandomSource(11));
        GameServices.Current.Physics = EnginePhysicsQuery.Shared;
        var texts = new List<(string Text, TextColor Color)>();
        // The packaged tables, with nothing kept from tables earlier tests made up.
        LoadResourceController.Source = new FolderAssetSource();
        InfoManager.ClearCaches();
        StatManager.Reset();
        StatConfigs.Reset();
        try
        {
            UnitArena.Install(RigLibrary.Load(new FolderAssetSource()), SpriteAtlas.Empty);
            var demo = UnitArenaDemo.Populate();
            // The sink is attached after the arena is filled and before any frame runs, so it
            // records every text the battle frames show.
            GameServices.Current.Battle.Texts = new Sink(texts);
            var hero = demo.hero!;
            // The arena refills a low hero before a hit, so life steal shows as heals rather than as a higher end.
            int heals = 0;
            hero.CharacterEventController.OnAddHealth += () => heals++;
            int criticalKills = 0;
            EventBus.AddListener(GameEvents.EnemyDeadByCritical, _ => criticalKills++);
            var enemiesBefore = GamePlayControllerExtension.GetCharacters(CharacterType.Enemy).Count;
            Assert.Equal(15, enemiesBefore);
            // Taken before the first frame, so enemies alive at the end can be matched by object
            // against the ones that started.
            var seen = new HashSet<Enemy>(GamePlayControllerExtension.GetCharacters(CharacterType.Enemy).Cast<Enemy>());

            host.RunFrames(1500);

            Assert.Contains(texts, t => t.Color == TextColor.Critical);
            var live = GamePlayControllerExtension.GetCharacters(CharacterType.Enemy).Cast<Enemy>().ToList();
            Assert.True(criticalKills > 0, "a critical hit kills");
            Assert.Contains(texts, t => t.Color == TextColor.Default);
            Assert.True(heals > 0, "life steal heals the hero");
            Assert.False(hero.state.isDead);
            // Some enemies came back from their pool: the same objects, alive, with their table's stats only.
            var reused = live.Where(seen.Contains).Where(e => e.CharacterStatController.Health.StatCurrentValue > 0f).ToList();
            Assert.NotEmpty(reused);
            foreach (var enemy in live)
            {
                var stats = enemy.CharacterStatController;
                Assert.False(enemy.state.isDead);
                // The cached dodge must equal the total worked out from the stats now; a modifier
                // left in only one of them would make the two differ.
                Assert.Equal(stats.GetTotalValue(StatType.Dodge), stats.GetCacheStat(StatType.Dodge));
                Assert.InRange(stats.GetCacheStat(StatType.Dodge), 0f, 30f);
            }
            Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Error);
        }
        finally
        {
            GameServices.Current.Battle.Texts = null;
            // This also drops the kill counter's listener, which was never removed by itself.
            EventBus.Reset();
            UnitArena.Install(RigLibrary.Empty, SpriteAtlas.Empty);
            ModeManager.Reset();
            InfoManager.ClearCaches();
            StatManager.Reset();
            StatConfigs.Reset();
            GameServices.Current.Battle.MapSize = 50f;
        }
    }

    /// <summary>
    /// Keeps only text and colour; the assertions tell critical from normal hits by colour.
    /// </summary>
    private sealed class Sink(List<(string, TextColor)> texts) : IFloatingTextSink
    {
        public void Show(System.Numerics.Vector3 worldPosition, string text, TextColor color, bool isCritical) => texts.Add((text, color));
    }
}
