namespace Inkfoil.Game;

/// <summary>The flyer's enemy side: placed a little above and beside its anchor; its flight is <see cref="FlyingEnemyMovement"/>.</summary>
public class EnemyFlying : EnemyController
{
    public override void HandleSpawn(Vector3 pos, SpawnArea area)
    {
        float v = Rng.Range(3f, 6f);
        float h = area == SpawnArea.Left ? Rng.Range(0f, 1.5f) : Rng.Range(-1.5f, 1.5f);
        base.HandleSpawn(new Vector3(pos.X + h, pos.Y + v, pos.Z), area);
    }

    protected override void SetupPlayer()
    {
        base.SetupPlayer();
        if (Mesh != null) Renderer = Mesh.GetComponentInChildren<MeshRenderer>();
    }
}
