using System.Numerics;
using Inkfoil.Engine;
using Inkfoil.Game;

namespace Inkfoil.Game.Tests.Combat;

/// <summary>An enemy whose damage path only counts: health drops, death at 0, a dead one ignores hits.</summary>
public sealed class CountingEnemy : EnemyController
{
    public readonly List<int> Taken = new();

    // Stays as the fixture placed it: no template scaling, walking or death routine.
    protected override void SetupPlayer() { }
    protected override void FrameStep() { }
    protected override void Death() { }

    public override void TakeDamage(int amount)
    {
        if (IsDead) return;
        Taken.Add(amount);
        CurrentHealth -= amount;
        if (CurrentHealth <= 0) IsDead = true;
    }
}

/// <summary>
/// A bare fight: an empty scene with a game manager (its chapter set-up held off), the sound manager, a camera,
/// and builders for fighters with a root body and a "Tip".
/// </summary>
public sealed class FightFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private const string SceneName = "hits-fixture";

    public readonly EngineHost Host = new();
    public readonly GameManager Gm;
    public readonly Camera Camera;

    public FightFixture(bool levelStarted = true)
    {
        SceneManager.Register(SceneName, _ => { });
        SceneManager.LoadScene(SceneName);
        SaveMgr.SaveData = new SaveData();

        var gmGo = new GameObject("GameManager");
        gmGo.SetActive(false);
        Gm = gmGo.AddComponent<GameManager>();
        Gm.enabled = false; // no chapter set-up: these tests place their own fighters
        gmGo.SetActive(true);
        Gm.LevelStarted = levelStarted;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = camGo.AddComponent<Camera>();
        Camera.fieldOfView = 30f;
        camGo.transform.position = new Vector3(0f, 2f, -12f);

        new GameObject("SoundMgr").AddComponent<SoundMgr>();
    }

    public void RunFrames(int n) => Host.RunFrames(n, Frame);

    public void RunSeconds(float s) => Host.RunSeconds(s, Frame);

    /// <summary>A fighter root (tagged) with a free, weightless body and a body collider, plus a tip in front of it.</summary>
    public Fighter MakeFighter(string tag, Vector3 at, float tipSide = 1f, bool enemy = false, int health = 10)
    {
        var root = new GameObject(tag == "Enemy" ? "Enemy" : tag) { tag = tag };
        root.SetActive(false);
        root.transform.position = at;
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var bodyCollider = body.AddComponent<CapsuleCollider>();
        bodyCollider.radius = 0.35f;
        bodyCollider.height = 1.6f;

        var tip = new GameObject(HitDetector.TipName);
        tip.transform.SetParent(root.transform, false);
        tip.transform.localPosition = new Vector3(tipSide * 1.2f, 1.4f, 0f);
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.radius = 0.15f;
        var hd = tip.AddComponent<HitDetector>();

        CountingEnemy? counting = null;
        if (enemy)
        {
            counting = root.AddComponent<CountingEnemy>();
            counting.MaxHealth = health;
            counting.CurrentHealth = health;
            counting.Rb = rb;
            counting.Collider = bodyCollider;
        }
        root.SetActive(true);
        return new Fighter(root, rb, bodyCollider, tipCollider, hd, counting);
    }

    public void Dispose() => Time.timeScale = 1f;
}

public sealed record Fighter(GameObject Root, Rigidbody Rb, Collider Body, Collider TipCollider, HitDetector Hit, CountingEnemy? Enemy)
{
    public Vector3 TipPoint => TipCollider.transform.position;
}
