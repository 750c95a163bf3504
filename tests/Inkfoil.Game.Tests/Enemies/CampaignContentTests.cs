/*
 * Loads the shipped chapter, stage and template data and checks it from three sides. One test
 * instantiates the enemy templates the chapters name and records which controller each yields, one
 * reads only the tables for stage themes and reward placement, and one boots from a save and plays
 * a first section to its end. The tests that create or play enemies boot a harness first, and
 * disposing it ends the run.
 */
using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>The shipped chapters against the game: every stage and enemy they name exists and behaves as its kind.</summary>
public class CampaignContentTests
{
    private static GameContent Shipped() => GameContent.Load(GameContent.DefaultFolder, TemplateRegistry.Default);

    [Fact]
    public void EveryChapter_NamesOnlyStagesAndEnemyTemplatesThatExist()
    {
        using var h = GameHarness.BootToMenu();
        var c = Shipped();
        Assert.Equal(21, c.LevelDb.Data.Count);
        var made = new Dictionary<string, Type>();
        for (int ci = 0; ci < c.LevelDb.Data.Count; ci++)
        {
            var chapter = c.LevelDb.Data[ci];
            Assert.Contains(chapter.Sections, s => s.Stage != StageType.PowerUp);
            foreach (var s in chapter.Sections)
            {
                Assert.NotNull(c.StageDb.Find(s.Stage));
                foreach (var e in s.Enemies)
                {
                    // A template used by several sections is built once. The dictionary remembers
                    // which controller type each name gave, and the final check reads those types.
                    if (made.ContainsKey(e.TemplateName)) continue;
                    var go = EngineObject.Instantiate(e.Template);
                    var enemy = go.GetComponent<EnemyController>();
                    Assert.True(enemy != null, $"chapter {ci}: {e.TemplateName} makes no enemy");
                    Assert.True(enemy!.MaxHealth > 0 && enemy.Collider != null, $"{e.TemplateName} cannot be beaten");
                    // GetType gives the concrete type, so an enemy of a derived kind does not
                    // count as an appearance of its base kind.
                    made[e.TemplateName] = enemy.GetType();
                    EngineObject.Destroy(go);
                }
            }
        }
        // Every kind of enemy fights somewhere in the campaign.
        foreach (var kind in new[] { typeof(EnemyStandard), typeof(EnemyArcher), typeof(EnemyBomber), typeof(EnemyFlying) })
            Assert.Contains(kind, made.Values);
    }

    [Fact]
    public void TheCampaign_UsesEveryStageTheme_AndItsSecondChapterOpensWithARewardStage()
    {
        var c = Shipped();
        var used = c.LevelDb.Data.SelectMany(ch => ch.Sections).Select(s => s.Stage).ToHashSet();
        // Stage names are matched by ordinal prefix, so numbered or suffixed variants count for
        // their theme. "Fort" does not match a name starting with "Forest".
        foreach (var theme in new[] { "Dungeon", "Forest", "Castle", "Fort", "Col", "Graveyard" })
            Assert.Contains(used, s => s.ToString().StartsWith(theme, StringComparison.Ordinal));
        // The card-pick hand shows only at chapter index 1, section 1.
        Assert.Equal(StageType.PowerUp, c.LevelDb.Get(1).Sections[1].Stage);
        // No chapter ends on a reward nobody could use, and no two rewards come back to back.
        foreach (var ch in c.LevelDb.Data)
        {
            Assert.NotEqual(StageType.PowerUp, ch.Sections[^1].Stage);
            // Starting at 1 pairs each section with the one before it, and a chapter of one
            // section has no pair to check.
            for (int i = 1; i < ch.Sections.Length; i++)
                Assert.False(ch.Sections[i].Stage == StageType.PowerUp && ch.Sections[i - 1].Stage == StageType.PowerUp, ch.Name);
        }
    }

    [Theory]
    [InlineData(4)]   // archers and bombers
    [InlineData(12)]  // flyers and heavy builds
    [InlineData(20)]  // the last chapter
    public void AChaptersFirstSection_IsClearedByBeatingWhatItSpawns(int chapter)
    {
        using var h = Flow.LevelRunTests.BootWithSave(new { CurrentLevel = chapter, CurrentSection = 0, TotalLevel = chapter * 5, BestChapter = chapter, LaunchCount = 2 });
        var gm = GameManager.Instance;
        var section = gm.CurrentLevel!.Sections[0];
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        // The first enemy's timer is left out of the frame budget. Later spawn times of 2 and 3
        // seconds would give (5 + 5) * 60 = 600 frames.
        float timers = section.Enemies.Skip(1).Sum(e => e.SpawnTime);
        int frames = (int)((timers + 5f) * 60f);
        h.RunUntil(() =>
        {
            // The condition strikes on repeated checks, so enemies that appear later are beaten
            // too. It walks a copy because a death may change the list, and skips empty entries.
            foreach (var e in gm.SpawnedEnemies.ToArray())
                if (e != null && !e.IsDead) e.TakeDamage(100000);
            return gm.CurrentSection > 0;
        }, frames, "the first section to be cleared");
        // The list must still count the beaten enemies of section 0 here, and the save must
        // already hold the new section index.
        Assert.Equal(section.Enemies.Length, gm.SpawnedEnemies.Count);
        Assert.Equal(1, SaveMgr.SaveData.CurrentSection);
    }
}
