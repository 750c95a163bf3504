namespace Inkfoil.Game;

/// <summary>The player's fighter: dressing, steering, damage, healing, armour, poses and death.</summary>
public sealed class PlayerController : MonoBehaviour
{
    public SkinData? SkinData;
    public WeaponData? WeaponData;
    public GameObject? Mesh;
    public FixedJoint? FixedJoint;
    public GameObject? Tip;
    public GameObject? Follower;
    public float Speed = 10f;
    public Vector3 Dir;
    public Vector3 StartPos;
    public bool IsDead;
    public Collider? Collider;
    public Rigidbody? Rb;
    public SkinData? PlayerSkin;
    public WeaponData? PlayerWeapon;
    public GameObject? Hat;
    public PlayerMovement? PlayerMovement;
    public int CurrentHealth;
    public int MaxHealth;
    public int CurrentArmor;
    public int MaxArmor = 100;
    public int BaseDamage;
    public int Damage;
    public int WeaponGrowth;
    public float CurrencyDrop = 1f;
    public float HeartChance;
    public int HeartHeal;
    public int PiercingDamage;
    public int BigHead;
    public int Disarm;
    public bool FirstDisarm;
    public Coroutine? HideHealthRoutine;
    public UIHealthbar? Healthbar;

    public float HealthPercent => MaxHealth == 0 ? 0f : CurrentHealth / (float)MaxHealth;
    public float ArmorPercent => MaxArmor == 0 ? 0f : CurrentArmor / (float)MaxArmor;

    protected override void Update() => HandlePathDrawing();

    public void HandlePathDrawing() { }

    public void SetupPlayer() { }
    public void UpdateStats() { }
    public void CustomizePlayer() { }
    public void SwitchColor() { }
    public void SetupWeapon() { }
    public void SwapWeapon(WeaponType type) { }
    public void SetupHat() { }
    public void SwapHat(HatTypes type) { }
    public void SetupHealthbar() { }

    public void TakeDamage(int amount) { }
    public void Heal(int amount) { }
    public void GiveArmor(int amount) { }
    public void UpdateDamage() { }
    public void GrowWeapon() { }
    public bool GetDisarmChance(float modifier) => false;
    public IEnumerator<object?> DamageFlash() { yield break; }
    public void Death() { }

    public void OnTransitionStart() { }
    public void OnTransitionEnd() { }
    public void EnableWeapon() { }
    public void ShowHealthbar() { }
    public void StartHideHealthbar() { }
    public IEnumerator<object?> HideHealthbar() { yield break; }
    public void OnClaimSuperWeapon() { }
}
