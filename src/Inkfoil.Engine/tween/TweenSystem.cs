namespace Inkfoil.Engine;

/// <summary>Placeholder until the tween library lands.</summary>
internal static class TweenSystem
{
    internal static void Update() { }
    internal static void Reset() { }
    internal static void OnSceneUnloaded() { }
}
