using System.Numerics;
using System.Reflection;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Economy;

/// <summary>Shared steps for the pickup, HUD and selection tests: the real game booted to its menu.</summary>
internal static class EconomyFixture
{
    public static GameManager Gm => GameManager.Instance;

    public static PlayerController Player => Gm.PlayerController!;

    public static PowerUpUI Selection => UIPanelGame.Instance!.PowerUpUI!;

    /// <summary>A pickup made from its template at <paramref name="pos"/>, floating (no gravity) so only its own logic moves it.</summary>
    public static T Spawn<T>(Prefab template, Vector3 pos) where T : Component
    {
        var go = EngineObject.Instantiate(template, pos, Quaternion.Identity);
        go.SetActive(true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        return go.GetComponent<T>()!;
    }

    /// <summary>Raises one of the GameManager's events as the run would.</summary>
    public static void Raise(string eventName, params object?[] args)
    {
        var field = typeof(GameManager).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!;
        (field.GetValue(Gm) as Delegate)?.DynamicInvoke(args);
    }

    public static int Reports(MissionType type) => MissionController.Instance.Reports.Count(r => r.Type == type);

    public static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;
}
