/*
 * Runs the booted game through GameHarness to check where the player's fighter, its bar and its
 * weapon tip end up on screen and in the world. FightFramingTests loads a temporary copy of the
 * content, with a reward stage added to the first chapter, into GameContent.Current before a test
 * boots the game. StartFight then enters the game state, and ScreenY turns world points into
 * heights that can be compared. FacingTests moves a live enemy from one side of the player to the
 * other and checks the turn, the pose and the direction of reach.
 */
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

    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folder, and the Guid keeps
    /// the folders apart.
    /// </summary>
    public FightFramingTests()
    {
        // The first chapter gets a reward stage right after its tutorial section.
        _content = Path.Combine(Path.GetTempPath(), "inkfoil-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_content);
        GameHarness.CopyContent(_content);
        var levels = Path.Combine(_content, "levels.json");
        // The group captures the text from "Sections" to the comma after the tutorial section. The
        // replacement writes it back through $1 and adds the new stage, and the count of 1 limits
        // this to the first chapter. The pattern depends on the spacing in levels.json: without a
        // match, Replace returns the text unchanged and no reward stage appears.
        var first = new Regex(@"(""Sections""\s*:\s*\[\s*\{ ""Stage"": ""Tutorial""[^\]]*\]\s*\},)");
        File.WriteAllText(levels, first.Replace(File.ReadAllText(levels), "$1\n        { \"Stage\": \"PowerUp\" },", 1));
        GameContent.Current = GameContent.Load(_content);
    }

    public void Dispose()
    {
        // The static reference is dropped so that the altered chapter does not outlive the test. A
        // folder that cannot be deleted raises an IOException, which is swallowed so that cleanup
        // does not fail the test.
        GameContent.Current = null!;
        try { Directory.Delete(_content, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Screen Y grows upward, so a larger result is higher on the screen.
    /// </summary>
    private static float ScreenY(Vector3 world) => Gm.CameraController!.Camera!.WorldToScreenPoint(world).Y;

    /// <summary>
    /// Entering the state is not enough by itself: the level is checked as started after three
    /// frames, and the tests rely on that.
    /// </summary>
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
        // The enemy's gap serves as the yardstick: with a gap of 100 there, the player's may lie
        // between 40 and 160, subject to the fixed range above.
        Assert.InRange(playerGap, enemyGap - 60f, enemyGap + 60f);
    }

    [Fact]
    public void Every_fighters_tip_carries_a_rimmed_bead_in_its_sides_colour()
    {
        using var h = GameHarness.BootToMenu();
        StartFight(h);
        var enemy = Gm.SpawnedEnemies.First(e => e != null && !e.IsDead);
        // Both Single calls also assert: a fighter with two hit detectors, or a tip with two
        // marks, fails here.
        MeshRenderer Bead(Component c) => c.GetComponentsInChildren<HitDetector>().Single().GetComponentsInChildren<MeshRenderer>().Single(r => r.name == "TipMark");
        var mine = Bead(Player);
        var theirs = Bead(enemy);
        Assert.True(mine.gameObject.activeInHierarchy && theirs.gameObject.activeInHierarchy);
        Assert.True(mine.sharedMaterial!.outlineWidth > 0f && theirs.sharedMaterial!.outlineWidth > 0f);
        Assert.NotEqual(mine.sharedMaterial.color, theirs.sharedMaterial.color);
        // It sits on the point that hits.
        Assert.Equal(Player.Tip!.transform.position, mine.transform.position);
    }

    [Fact]
    public void Between_hits_the_players_bar_stays_readable()
    {
        using var h = GameHarness.BootToMenu();
        StartFight(h);
        Player.TakeDamage(5);
        // Three seconds without another hit give the bar time to fade to its resting alpha, which
        // must stay at one half or more.
        h.RunSeconds(3f);
        var group = Player.Healthbar!.GetComponent<CanvasGroup>()!;
        Assert.True(group.alpha >= 0.5f, $"the bar faded to {group.alpha}");
    }

    [Fact]
    public void On_a_reward_stage_the_fighter_stands_on_the_floor_and_in_view()
    {
        using var h = GameHarness.BootToMenu();
        StartFight(h);
        // ToArray takes a snapshot, so the loop holds even if a death changes the list.
        foreach (var e in Gm.SpawnedEnemies.ToArray()) if (e != null && !e.IsDead) e.TakeDamage(100000);
        // The limit is 60 × 20 = 1200 frames, after which the wait gives up.
        h.RunUntil(() => Gm.InPowerUp && !Gm.InTransition, 60 * 20, "the run to the reward stage");
        h.RunSeconds(1.5f);   // the dance has started and the camera has dipped

        var stage = Gm.CurrentStage!;
        Assert.Equal(StageType.PowerUp, stage.Type);
        float floor = stage.transform.position.Y;
        var skin = Player.PlayerSkin!;
        float fightHeight = stage.PlayerSpot!.position.Y;
        Assert.Equal(fightHeight, Player.transform.position.Y, 1);
        // Checking each leg bone catches a dance pose that sinks one foot while the root stays at
        // the right height.
        foreach (var leg in skin.LegBones) Assert.True(leg.transform.position.Y > floor, $"{leg.name} at {leg.transform.position.Y} is under the floor at {floor}");

        // The whole fighter, feet to head, shows above the stage's front edge and below the top of the screen.
        float edge = ScreenY(new Vector3(Player.transform.position.X, floor, stage.transform.position.Z + StageKit.FloorFront));
        // The lowest leg bone stands for the feet, whichever leg that is in the current pose.
        float feet = ScreenY(skin.LegBones.OrderBy(b => b.transform.position.Y).First().transform.position);
        float head = ScreenY(skin.Head!.position);
        Assert.True(feet > edge, $"the feet ({feet}) are below the stage's front edge ({edge})");
        Assert.True(head < Screen.height, $"the head ({head}) is above the screen");
    }
}

public class FacingTests
{
    /// <summary>
    /// Moves the enemy to dx from the player along X, keeping its own height and depth. Its
    /// velocity is cleared so that leftover motion does not carry it away.
    /// </summary>
    private static void PlaceFoe(EnemyController enemy, float dx)
    {
        var p = GameManager.Instance.PlayerController!.transform.position;
        var e = enemy.transform.position;
        enemy.transform.position = new Vector3(p.X + dx, e.Y, e.Z);
        if (enemy.Rb != null) enemy.Rb.velocity = Vector3.Zero;
    }

    [Fact]
    public void The_fighter_turns_to_a_foe_behind_it_and_still_reaches_toward_it()
    {
        using var h = GameHarness.BootToMenu();
        var gm = GameManager.Instance;
        GameStateMgr.Instance.SetState(GameStateMgr.GameState);
        h.RunFrames(3);
        var player = gm.PlayerController!;
        var enemy = gm.SpawnedEnemies.First(e => e != null && !e.IsDead);
        Assert.Equal(1f, player.Facing);

        // The enemy moves by itself between frames, so it is put back after two frames, before the
        // longer wait for the turn.
        PlaceFoe(enemy, -2.5f);
        h.RunFrames(2);
        PlaceFoe(enemy, -2.5f);
        h.RunFrames(20);
        Assert.Equal(-1f, player.Facing);
        // Facing left is a yaw of 0 and facing right a yaw of 180.
        Assert.Equal(0f, MathUtil.Wrap180(player.transform.eulerAngles.Y), 0);
        // The blade still swings in the enemies' plane.
        Assert.Equal(enemy.transform.position.Z - 0.376f, player.Follower!.transform.position.Z, 1);

        // A stroke toward the foe's side of the screen moves the reach point toward the foe.
        float before = player.Follower.transform.position.X - player.transform.position.X;
        var panel = LineDraw.Instance.DrawPanel!.GetComponent<RectTransform>()!.GetScreenRect().center;
        GameHarness.PointerDown(panel);
        h.RunFrame();
        // Twelve steps of 12 pixels, one per frame, make a stroke of 144 pixels to the left.
        for (int i = 1; i <= 12; i++)
        {
            GameHarness.PointerDown(panel - new System.Numerics.Vector2(12f * i, 0f));
            h.RunFrame();
        }
        GameHarness.PointerUp(panel);
        h.RunFrame();
        // Measuring from the player's own position keeps movement of the whole fighter out of the
        // result.
        float after = player.Follower.transform.position.X - player.transform.position.X;
        Assert.True(after < before - 0.2f, $"the reach point went from {before} to {after}, not toward the foe on the left");

        // Back on the right, the fighter takes its usual fight pose again, once its last turn has settled.
        PlaceFoe(enemy, 2.5f);
        h.RunFrames(2);
        PlaceFoe(enemy, 2.5f);
        h.RunFrames(20);
        // A fighter that turned a moment ago may not turn again until TurnPause has passed, so one
        // still facing left gets that extra time.
        if (player.Facing < 0f)
        {
            PlaceFoe(enemy, 2.5f);
            h.RunSeconds(PlayerController.TurnPause);
        }
        Assert.Equal(1f, player.Facing);
        // The angles 180 and -180 are the same direction, so the absolute value is compared.
        Assert.Equal(180f, MathF.Abs(MathUtil.Wrap180(player.transform.eulerAngles.Y)), 0);
    }
}
