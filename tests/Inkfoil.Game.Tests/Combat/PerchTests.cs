using System.Numerics;
using Inkfoil.Engine;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>Only the stage is ground to the fighter's legs: a body under its feet is no stage edge.</summary>
public class PerchTests
{
    [Fact]
    public void AFighterThrownOntoABody_WalksOffIt_AndComesDownOnTheStage()
    {
        using var h = GameHarness.BootToMenu();
        var player = EngineObject.FindObjectOfType<PlayerController>()!;
        var start = player.transform.position;
        // A loose body taller than the legs look down (a foe the fighter was thrown onto, in the fights seen).
        const float height = 2.5f;
        float feet = start.Y - PlayerTemplate.BodyHeight * 0.5f;
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(start.X, feet + height * 0.5f, start.Z);
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(1.2f, height, 1.2f);
        var body = crate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var perch = start with { Y = start.Y + height + 0.02f };
        player.transform.position = perch;
        player.Rb!.position = perch;
        player.Rb.velocity = Vector3.Zero;
        h.RunFrames(20);
        Assert.True(player.transform.position.Y > start.Y + height - 0.2f, $"stands on the body at {player.transform.position.Y}");

        // Screen right, held: the fighter walks off the body's top and drops to the stage.
        Input.FeedKeyDown(KeyCode.D);
        h.RunFrames(60);
        Input.FeedKeyUp(KeyCode.D);
        h.RunFrames(60);
        var end = player.transform.position;
        Assert.True(end.X > start.X + 1f, $"walked off: x {start.X:F2} -> {end.X:F2}");
        Assert.True(MathF.Abs(end.Y - start.Y) < 0.3f, $"back on the stage: y {end.Y:F2}, stands at {start.Y:F2}");
    }
}
