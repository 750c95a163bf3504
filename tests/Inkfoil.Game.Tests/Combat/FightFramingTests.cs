using System.Numerics;
using System.Text.RegularExpressions;
using Inkfoil.Engine;
using Inkfoil.Game;
using static Inkfoil.Game.Tests.Economy.EconomyFixture;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>What the player sees of their own fighter in the real game scene: its bar, and its pose on a reward stage.</summary>
public sealed class FightFramingTests : IDisposable
{
    private readonly string _content;

    public FightFramingTests()
    {
        // The first chapter gets a reward stage right after its tutorial section.
        _content = Path.Combine(Path.GetTempPath(), "inkfoil-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_content);
        GameHarness.CopyContent(_content);
        var levels = Path.Combine(_content, "levels.json");
        var first = new Regex(@"(""Sections""\s*:\s*\[\s*\{ ""Stage"": ""Tutorial""[^\]]*\]\s*\},)");
        File.WriteAllText(levels, first.Replace(File.ReadAllText(levels), "$1\n        { \"Stage\": \"PowerUp\" },", 1));
        GameContent.Current = GameContent.Load(_content);
    }

    public void Dispose()
    {
        GameContent.Current = null!;
        try { Directory.Delete(_content, true); }
        catch (IOException) { }
    }

    private static float ScreenY(Vector3 world) => Gm.CameraController!.Camera!.WorldToScreenPoint(world).Y;

    private static void StartFight(GameHarness h)
    {
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        Assert.True(Gm.LevelStarted);
    }

    [Fact]
    public void The_players_bar_sits_just_above_its_head_like_an_enemys()
    {
        using var h = GameHarness.BootToMenu();
        StartFight(h);
        h.RunSeconds(1.5f);
        var enemy = Gm.SpawnedEnemies.First(e => e != null && !e.IsDead);
        // Measured against each fighter's own head on screen, in reference pixels (1920 high).
        float playerGap = Player.Healthbar!.transform.position.Y - ScreenY(Player.PlayerSkin!.Head!.position);
        float enemyGap = enemy.Healthbar!.transform.position.Y - ScreenY(enemy.GetComponentInChildren<SkinData>()!.Head!.position);
        Assert.InRange(playerGap, 30f, 180f);
        Assert.InRange(playerGap, enemyGap - 60f, enemyGap + 60f);
    }

    [Fact]
    public void Between_hits_the_players_bar_stays_readable()
    {
        using var h = GameHarness.BootToMenu();
        StartFight(h);
        Player.TakeDamage(5);
        h.RunSeconds(3f);
        var group = Player.Healthbar!.GetComponent<CanvasGroup>()!;
        Assert.True(group.alpha >= 0.5f, $"the bar faded to {group.alpha}");
    }
}
