using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Enemies;

/// <summary>Beaten enemies knocked off the stages are put away once far below instead of falling for ever.</summary>
public class FallenBodyTests
{
    [Fact]
    public void ABeatenBody_StaysWhileNearTheStage_AndIsPutAwayWithItsDroppedWeaponOnceFarBelow()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Light);
        var weapon = e.HitDetector!.transform.parent!.parent!.gameObject;
        e.TakeDamage(e.CurrentHealth);
        f.Harness.RunFrame();
        Assert.True(e.IsDead);
        float deathY = e.transform.position.Y;

        // A short drop (off a ledge, into a pit) keeps the body in sight.
        e.Rb!.position = new Vector3(e.transform.position.X, deathY - FallenBodyCleanup.Depth + 3f, e.transform.position.Z);
        f.Harness.RunFrames(2);
        Assert.True(e.gameObject.activeSelf, "the body was put away while still near the stage");
        Assert.True(weapon.activeInHierarchy);

        // The dropped weapon falls on its own; far below, it goes first.
        weapon.GetComponent<Rigidbody>()!.position = new Vector3(0f, deathY - FallenBodyCleanup.Depth - 5f, 0f);
        f.Harness.RunFrames(2);
        Assert.False(weapon.activeSelf, "the dropped weapon fell for ever");
        Assert.True(e.gameObject.activeSelf);

        e.Rb.position = new Vector3(e.transform.position.X, deathY - FallenBodyCleanup.Depth - 5f, e.transform.position.Z);
        f.Harness.RunFrames(2);
        Assert.False(e.gameObject.activeSelf, "the body fell for ever");
    }

    [Fact]
    public void ALivingEnemyIsNeverPutAway()
    {
        using var f = new EnemyFixture();
        var e = f.SpawnStarted(EnemyTemplates.Unarmed);
        e.Rb!.position = new Vector3(e.transform.position.X, e.transform.position.Y - EnemyController.FallDepth + 1f, e.transform.position.Z);
        f.Harness.RunFrames(2);
        Assert.False(e.IsDead);
        Assert.True(e.gameObject.activeSelf);
    }
}
