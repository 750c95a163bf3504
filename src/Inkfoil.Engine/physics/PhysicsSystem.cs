namespace Inkfoil.Engine;

/// <summary>Placeholder until the physics adapter lands.</summary>
internal static class PhysicsSystem
{
    internal static void Step(float dt) { }
    internal static void Reset() { }
}

/// <summary>Placeholder collider.</summary>
public abstract class Collider : Behaviour { }

/// <summary>Placeholder contact report.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
}
