/*
 * Turns pointer or stick movement into sword swings and keeps the fighter's health, armour, looks
 * and poses in step with the game's phases. SetupPlayer comes first: it hooks the manager's
 * events, builds skin, weapon and hat, then loads stats, the health bar and saved power-ups. After
 * that, Update moves the Follower, which the solver on Tip uses as its target, while transition
 * events switch the body between solver-driven fighting and animator-driven running or dancing.
 * Hits arrive through TakeDamage, called by an enemy tip's HitDetector, and lead to Death once
 * health runs out. Tip outlives each weapon, because it is moved from the old one to the next
 * along with its detector, solver and trail.
 */
namespace Inkfoil.Game;

/// <summary>The player's fighter: dressing, steering, damage, healing, armour, poses and death.</summary>
public sealed partial class PlayerController : MonoBehaviour
{
    public const float GrowthFactor = 1.15f;
    public const float DeathImpulse = 25f;
    public const float FlashTime = 0.15f;
    public const float TurnTime = 0.1f;
    public const float RunHeight = 0.89f;
    public const float HealthbarHideDelay = 2f;
    public const float HealthbarFadeTime = 0.25f;
    /// <summary>Just above the head, like the enemies' bars: the fighter is smaller than the offset the bar was first drawn for.</summary>
    public static readonly Vector3 HealthbarOffset = new(0f, 1.6f, 0f);
    /// <summary>Opacity the bar settles at between hits: dimmed so it does not crowd the fight, never gone.</summary>
    public const float HealthbarRestAlpha = 0.6f;
    public static readonly Vector3 FightEuler = new(0f, -180f, 0f);
    public static readonly Vector3 RunEuler = new(0f, 90f, 0f);

    public SkinData? SkinData;
    public WeaponData? WeaponData;
    public GameObject? Mesh;
    public FixedJoint? FixedJoint;
    public GameObject? Tip;
    /// <summary>
    /// The target the arm's solver reaches for. Reach moves it in the fighter's local space, so its
    /// limits turn with the body.
    /// </summary>
    public GameObject? Follower;
    public float Speed = 10f;
    public Vector3 Dir;
    /// <summary>
    /// The pointer's screen position when the last stroke frame was handled; the next frame's
    /// direction is measured from it.
    /// </summary>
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
    /// <summary>
    /// Counts weapon growths. It also widens the reach box in Reach, so a longer blade gets more
    /// room to swing.
    /// </summary>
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

    /// <summary>
    /// The cast keeps the fraction that integer division would drop: 45 of 120 gives 0.375. A zero
    /// maximum gives 0 instead of dividing by zero.
    /// </summary>
    public float HealthPercent => MaxHealth == 0 ? 0f : CurrentHealth / (float)MaxHealth;
    public float ArmorPercent => MaxArmor == 0 ? 0f : CurrentArmor / (float)MaxArmor;

    /// <summary>
    /// The manager whose events are hooked, kept so that Unsubscribe removes the handlers from that
    /// same object. Null means nothing is hooked.
    /// </summary>
    private GameManager? _subscribed;
    private Tweener<float>? _healthbarFade;
    private Tweener<Vector3>? _turn;
    private Tween? _lift;

    protected override void Update()
    {
        HandlePathDrawing();
        FaceFoe();
    }

    protected override void OnDestroy() => Unsubscribe();

    // ---- steering ----

    public void HandlePathDrawing()
    {
        var gm = GameManager.Instance;
        if (gm.InPowerUp) return;
        // InDrawArea is decided at touch-down and holds for the whole drag, so a stroke that began
        // on the panel keeps steering after it leaves it. The pointer wins over the stick when
        // both are in use.
        if (Input.GetMouseButton(0) && LineDraw.InDrawArea)
        {
            var p = Input.mousePosition3;
            // Only the direction since the last frame counts: a move of 3 pixels and one of 30
            // give the same step. A pointer held still gives zero, and the reach point stays where
            // it is.
            var d = UnitOrZero(p - StartPos);
            Dir = d;
            Reach(d);
            StartPos = p;
        }
        else if (LineDraw.PadInDrawArea && PadSteering.Direction() is var pad && pad != Vector3.Zero)
        {
            Dir = pad;
            Reach(pad);
        }
        else Dir = Vector3.Zero;
    }

    // Moves the reach point one steering step toward d, inside the reach box.
    private void Reach(Vector3 d)
    {
        if (Follower == null) return;
        var f = Follower.transform.localPosition;
        // The fighter faces the camera (−180° about y) while it fights, so screen x runs against its own x;
        // turned to a foe on its left, the two agree.
        var t = new Vector3(f.X - Facing * d.X, f.Y + d.Y, f.Z);
        // Each growth adds a tenth to the box. With WeaponGrowth 2, b is 1.2, so x runs from -1.2
        // to 0.9 and y from 0 to 1.8.
        float b = WeaponGrowth / 10f + 1f;
        t.X = Math.Clamp(t.X, -b, 0.75f * b);
        t.Y = Math.Clamp(t.Y, 0f, 1.5f * b);
        // The target is one unit away at most, and the frame covers Speed times its duration of
        // that distance: a frame of 0.02 s at speed 10 moves a fifth of the way. The clamp to 1
        // stops a long frame from overshooting the target and leaving the box.
        Follower.transform.localPosition = Vector3.Lerp(f, t, Mathf.Clamp01(Time.deltaTime * Speed));
    }

    /// <summary>The unit vector of <paramref name="v"/>, or zero when it is shorter than 0.00001.</summary>
    internal static Vector3 UnitOrZero(Vector3 v)
    {
        // The length test keeps a zero vector from being divided by its own length, which would
        // give NaN and spoil the reach point for good.
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    // ---- set-up and dressing ----

    public void SetupPlayer()
    {
        var gm = GameManager.Instance;
        // Hooks from an earlier set-up go first, or each event would run its handlers twice. A
        // handler added below needs its matching removal in Unsubscribe.
        Unsubscribe();
        gm.OnTransitionStart += ShowHealthbar;
        gm.OnTransitionStart += OnTransitionStart;
        gm.OnTransitionEnd += OnTransitionEnd;
        gm.OnSectionStart += EnableWeapon;
        gm.OnSectionStart += StartHideHealthbar;
        gm.OnWeaponCustomize += SwapWeapon;
        gm.OnHatCustomize += SwapHat;
        gm.OnClaimedSuperWeapon += OnClaimSuperWeapon;
        _subscribed = gm;

        Collider ??= GetComponent<Collider>();
        Rb ??= GetComponent<Rigidbody>();
        PlayerMovement ??= GetComponent<PlayerMovement>();
        FixedJoint ??= GetComponent<FixedJoint>();

        // The order matters: UpdateStats shows armour on the skin made here, and SetupHealthbar
        // draws the percentages that UpdateStats computes.
        CustomizePlayer();
        UpdateStats();
        SetupHealthbar();
        FirstDisarm = true;

        var save = SaveMgr.SaveData;
        // Loops over a copy, so a listener of RaisePowerUpSelected may change the saved list
        // without upsetting the loop. A power-up listed twice counts twice. Damage has no case
        // here because UpdateStats has already added it.
        foreach (var p in save.CurrentPowerUps.ToArray())
        {
            switch (p)
            {
                case PowerUpTypes.GrowWeapon: GrowWeapon(); break;
                case PowerUpTypes.GoldDigger: CurrencyDrop += 0.1f; break;
                case PowerUpTypes.HeartDrop: HeartChance += 0.05f; break;
                case PowerUpTypes.HeartHeal: HeartHeal += 5; break;
                case PowerUpTypes.PiercingDamage: PiercingDamage += 1; break;
                case PowerUpTypes.BigHead: BigHead += 1; break;
                case PowerUpTypes.DisarmChance: Disarm += 1; break;
            }
            gm.RaisePowerUpSelected(p);
        }

        if (GameManager.SuperWeapon) OnClaimSuperWeapon();
    }

    private void Unsubscribe()
    {
        var gm = _subscribed;
        if (gm is null) return;
        gm.OnTransitionStart -= ShowHealthbar;
        gm.OnTransitionStart -= OnTransitionStart;
        gm.OnTransitionEnd -= OnTransitionEnd;
        gm.OnSectionStart -= EnableWeapon;
        gm.OnSectionStart -= StartHideHealthbar;
        gm.OnWeaponCustomize -= SwapWeapon;
        gm.OnHatCustomize -= SwapHat;
        gm.OnClaimedSuperWeapon -= OnClaimSuperWeapon;
        _subscribed = null;
    }

    /// <summary>
    /// Rebuilds the stats from the save, and so drops any CurrencyDrop bonus; SetupPlayer adds the
    /// power-up shares afterwards for that reason.
    /// </summary>
    public void UpdateStats()
    {
        var save = SaveMgr.SaveData;
        MaxArmor = 100;
        MaxHealth = GameManager.Instance.PlayerMaxHealth;
        // Used only when the manager gives no maximum: three health upgrades make 130.
        if (MaxHealth <= 0) MaxHealth = save.HealthUpgrade * 10 + 100;
        // A saved health of zero or less means a full start, not a dead fighter.
        CurrentHealth = save.CurrentHealth > 0 ? save.CurrentHealth : MaxHealth;
        CurrentArmor = save.CurrentArmor;
        if (CurrentArmor > 0) SetArmorVisual(true);
        BaseDamage = save.DamageUpgrade + 10;
        Damage = BaseDamage;
        // Each Damage entry adds 2: with 4 upgrades BaseDamage is 14, and two entries raise Damage
        // to 18 while BaseDamage stays.
        foreach (var p in save.CurrentPowerUps)
            if (p == PowerUpTypes.Damage) Damage += 2;
        CurrencyDrop = 1f;
        UpdateDamage();
    }

    /// <summary>
    /// Without a skin template or Mesh nothing is built, and the later steps cope with a null
    /// PlayerSkin by doing nothing.
    /// </summary>
    public void CustomizePlayer()
    {
        var template = SkinData ?? DbMgr.Instance.SkinDb.Find(SkinType.Blob);
        if (template == null || Mesh == null) return;
        PlayerSkin = Instantiate(template, Mesh.transform);
        var skin = PlayerSkin;
        skin.transform.localPosition = Vector3.Zero;
        skin.transform.localRotation = Quaternion.Identity;
        // The joint is made once the skin exists, so the body is never pinned to the world meanwhile.
        FixedJoint ??= GetComponent<FixedJoint>() ?? gameObject.AddComponent<FixedJoint>();
        FixedJoint.connectedBody = skin.Pelvis;
        // The body rides with its skin: neither pushes the other.
        var ragdoll = skin.GetComponent<RagdollController>();
        // This must come before SetupWeapon, which copies the body's group to the weapon, so that
        // skin, body and blade all share one group. Group 0 is not copied.
        if (Rb != null && ragdoll != null && ragdoll.CollisionGroup != 0) Rb.collisionGroup = ragdoll.CollisionGroup;
        PlayerMovement?.Setup(this, skin.LegBones);
        SwitchColor();
        SetupWeapon();
        SetupHat();
    }

    public void SwitchColor()
    {
        var colors = DbMgr.Instance.PlayerColorDb.Data;
        // An empty colour list has to leave here, since Math.Clamp throws when its upper limit,
        // -1, is below its lower one.
        if (PlayerSkin == null || colors.Length == 0) return;
        // A saved index beyond the list falls back to the last colour: 7 with five colours becomes
        // 4.
        int i = Math.Clamp(SaveMgr.SaveData.CurrentColor, 0, colors.Length - 1);
        // The whole skin, not just its body material: hands, legs and belly are shades of the same colour.
        SkinTemplates.Tint(PlayerSkin, colors[i]);
    }

    /// <summary>The skin's shared material: every coloured part of the skin draws with it.</summary>
    public Material? SkinMaterial => PlayerSkin != null && PlayerSkin.MeshRenderer != null ? PlayerSkin.MeshRenderer.sharedMaterial : null;

    public void SetupWeapon()
    {
        var gm = GameManager.Instance;
        var template = GameManager.SuperWeapon
            ? gm.SuperWeaponTemplate ?? WeaponTemplates.SuperWeaponData
            : DbMgr.Instance.WeaponDb.Find(SaveMgr.SaveData.CurrentWeapon);
        WeaponData = template;
        if (template == null || PlayerSkin == null || PlayerSkin.WeaponSlot == null) return;
        PlayerWeapon = Instantiate(template, PlayerSkin.WeaponSlot);
        var weapon = PlayerWeapon;
        weapon.transform.localPosition = Vector3.Zero;
        weapon.transform.localRotation = Quaternion.Identity;
        if (weapon.Rb != null)
        {
            // The weapon hangs on the hand's slot and follows it by transform, so physics must not
            // move it or let it fall.
            weapon.Rb.isKinematic = true;
            weapon.Rb.useGravity = false;
            if (Rb != null) weapon.Rb.collisionGroup = Rb.collisionGroup;
        }
        if (Tip == null) return;
        // Tip takes the place and pose of the new weapon's own tip; passing false drops its old
        // world position.
        Tip.transform.SetParent(weapon.Tip != null ? weapon.Tip : weapon.transform, false);
        Tip.transform.localPosition = Vector3.Zero;
        Tip.transform.localRotation = Quaternion.Identity;
        var solver = Solver;
        if (solver == null) return;
        // The chain is rebuilt from the skin's arm bones with Tip as its last link. ResetChain
        // comes last because it has to see the full chain in its new pose.
        solver.Bones.Clear();
        foreach (var bone in PlayerSkin.IKBones) solver.Bones.Add(bone);
        solver.Bones.Add(Tip.transform);
        if (Follower != null) solver.Target = Follower.transform;
        solver.ResetChain();
    }

    public void SwapWeapon(WeaponType type)
    {
        _ = type; // the saved choice decides
        Solver?.Bones.Clear();
        // Tip is moved out first, or it would be destroyed together with the old weapon and take
        // the solver, detector and trail with it.
        if (Tip != null) Tip.transform.SetParent(transform, false);
        if (PlayerWeapon != null)
        {
            // Gone at once, so the new weapon's set-up never meets the old one.
            DestroyImmediate(PlayerWeapon.gameObject);
        }
        PlayerWeapon = null;
        SetupWeapon();
    }

    /// <summary>
    /// Also serves as the swap: the old hat is destroyed first, and a saved choice with no template
    /// leaves the head bare.
    /// </summary>
    public void SetupHat()
    {
        if (Hat != null) DestroyImmediate(Hat);
        Hat = null;
        if (PlayerSkin == null || PlayerSkin.Head == null) return;
        var template = DbMgr.Instance.CosmeticDb.Find(SaveMgr.SaveData.CurrentHat);
        if (template == null) return;
        Hat = Instantiate(template, PlayerSkin.Head).gameObject;
    }

    public void SwapHat(HatTypes type)
    {
        _ = type; // the saved choice decides
        SetupHat();
    }

    public void SetupHealthbar()
    {
        Healthbar = UIPanelGame.Instance?.CreateHealthbar(this, HealthbarOffset);
        if (Healthbar == null) return;
        Healthbar.UpdateFill(HealthPercent);
        Healthbar.UpdateArmorFill(ArmorPercent);
        ShowHealthbar();
    }

    // ---- combat ----

    public void TakeDamage(int amount)
    {
        var gm = GameManager.Instance;
        // Hits during a run between stages, or on a disabled fighter, are dropped whole: no sound,
        // no number and no loss of combo.
        if (gm.InTransition || !enabled) return;
        gm.HitCombo = 0;

        SoundMgr.Instance.PlayOneShot(SoundType.Impact);
        gm.CameraController?.Shake(0.4f, 2.5f);
        var text = ObjectPooler.Instance.SpawnFromPool("DamageText", transform.position, Quaternion.Identity);

        if (CurrentArmor <= 0)
        {
            StartDamageFlash();
            CurrentHealth -= amount;
            if (CurrentHealth <= 0) Death();
            else EffectMgr.HapticVibrate(VibrateType.Medium);
            Healthbar?.UpdateFill(HealthPercent);
        }
        else
        {
            // Armour takes half the hit; nothing of it reaches health.
            amount = Mathf.RoundToInt(amount * 0.5f);
            // Armour that breaks absorbs the whole hit: with 5 armour left, a hit of 20 costs 10,
            // armour ends at -5 and health is untouched. The next hit then takes the health
            // branch. The halved amount is also the number shown.
            CurrentArmor -= amount;
            if (CurrentArmor <= 0)
            {
                SetArmorVisual(false);
                SaveMgr.SaveData.CurrentArmor = 0;
                SaveMgr.Save();
            }
            else EffectMgr.HapticVibrate(VibrateType.Heavy);
            Healthbar?.UpdateArmorFill(ArmorPercent);
        }

        var number = text != null ? text.GetComponent<DamageTextUI>() : null;
        if (number != null)
        {
            bool barFollows = Healthbar != null && Healthbar.Target != null;
            if (barFollows) number.Show(amount, Healthbar!.transform, false);
            else number.Show(amount, transform, true);
        }
        ShowHealthbar();
        StartHideHealthbar();
    }

    public void Heal(int amount)
    {
        ObjectPooler.Instance.SpawnFromPool("HealEffect", transform.position, Quaternion.Identity);
        // Healing past the maximum is lost: 95 plus 10 with a maximum of 100 gives 100.
        CurrentHealth = Math.Clamp(CurrentHealth + amount, 0, MaxHealth);
        Healthbar?.UpdateFill(HealthPercent);
        // Brightens the bar without starting the fade timer; a timer already running from a hit
        // still fades it.
        ShowHealthbar();
    }

    public void GiveArmor(int amount)
    {
        SetArmorVisual(true);
        CurrentArmor = Math.Clamp(CurrentArmor + amount, 0, MaxArmor);
        Healthbar?.UpdateArmorFill(ArmorPercent);
        ShowHealthbar();
    }

    private void SetArmorVisual(bool on)
    {
        if (PlayerSkin != null && PlayerSkin.Armor != null) PlayerSkin.Armor.SetActive(on);
    }

    /// <summary>
    /// Hits use the detector's own copy of the damage, so a change to Damage has no effect until
    /// this runs. A weapon swap needs no new call, since the detector stays on Tip.
    /// </summary>
    public void UpdateDamage()
    {
        var hit = Tip != null ? Tip.GetComponent<HitDetector>() : null;
        if (hit != null) hit.Damage = Damage;
    }

    public void GrowWeapon()
    {
        WeaponGrowth += 1;
        // The slot is scaled, not the weapon, so a weapon swapped in later keeps the size. Growths
        // multiply: two make 1.3225.
        if (PlayerSkin != null && PlayerSkin.WeaponSlot != null) PlayerSkin.WeaponSlot.localScale *= GrowthFactor;
        // The arm's reach is measured again with the longer blade.
        Solver?.ResetChain();
    }

    /// <summary>
    /// Rolls once against 5 percent per Disarm level. With Disarm 2 and a modifier of 0, it
    /// succeeds when the roll is at most 0.1. A negative modifier raises the chance and a positive
    /// one lowers it; without the power-up it fails at once.
    /// </summary>
    public bool GetDisarmChance(float modifier)
    {
        if (Disarm <= 0) return false;
        if (!FirstDisarm)
        {
            FirstDisarm = true;
            modifier -= 0.5f;
        }
        float r = Rng.Range(0f, 1f);
        return modifier + r <= Disarm * 0.05f;
    }

    // A flash per hit, and hits can come faster than a flash ends: each running flash has a slot that keeps the
    // material it lit and its call, and an ended slot is used again, so a hit allocates nothing.
    private sealed class FlashSlot
    {
        /// <summary>
        /// Kept for each flash, so its end darkens the material it lit even if the fighter has
        /// changed skin meanwhile.
        /// </summary>
        public Material? Lit;
        public Coroutine? Call;
        public readonly Action End;
        public FlashSlot() => End = () => Lit?.SetColor(Material.EmissionColor, Color.black);
    }

    private readonly List<FlashSlot> _flashes = new();

    // Its parts' returns from a tip's numbness are made with it, not at the first hit of each part.
    protected override void Built() => ColliderNumbness.Prepare(gameObject);

    private void StartDamageFlash()
    {
        var material = SkinMaterial;
        if (material == null) return;
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColor, Color.white);
        FlashSlot? slot = null;
        // Takes the first slot whose call has ended; the list grows only when flashes overlap more
        // than ever before.
        foreach (var s in _flashes)
            if (s.Call is not { IsRunning: true }) { slot = s; break; }
        if (slot == null) _flashes.Add(slot = new FlashSlot());
        slot.Lit = material;
        slot.Call = Invoke(slot.End, FlashTime, slot.Call);
    }

    public void Death()
    {
        // Further hits on a fallen fighter can call this again; the guard keeps the impulse and
        // Lose to a single time.
        if (IsDead) return;
        IsDead = true;
        if (Collider != null)
        {
            // A fallen body stays off: a numbness still running from the last hit must not bring it back.
            ColliderNumbness.Release(Collider.gameObject);
            Collider.enabled = false;
        }
        if (Rb != null)
        {
            // With its constraints lifted the body can topple, and the impulse throws it toward
            // world -x.
            Rb.constraints = RigidbodyConstraints.None;
            Rb.AddForce(new Vector3(-DeathImpulse, 0f, 0f), ForceMode.Impulse);
        }
        // An inactive tip also ends its attacks: HandleContact ignores touches while its object is
        // inactive.
        if (Tip != null) Tip.SetActive(false);
        if (PlayerMovement != null) PlayerMovement.enabled = false;
        EffectMgr.Vibrate();
        var gm = GameManager.Instance;
        gm.CameraController?.RemoveAllTargets();
        gm.Lose();
    }

    // ---- poses ----

    public void OnTransitionStart()
    {
        // The tip stays off for the whole run, because HitDetector does not re-arm during a
        // transition; EnableWeapon brings it back when the section starts.
        SetTipCollider(false);
        Turn(RunEuler);
        var solver = Solver;
        // The solver and the animator would both pose the arm, so one is switched off whenever the
        // other runs.
        if (solver != null) solver.enabled = false;
        var skin = PlayerSkin;
        if (skin != null && skin.Animator != null)
        {
            skin.Animator.enabled = true;
            skin.Animator.Play("Run");
        }
        Ragdoll?.ToggleRagdoll(true);
        // A kinematic body leaves the height to the tween below, without gravity or pushes working
        // against it.
        if (Rb != null) Rb.isKinematic = true;
        _lift?.Kill();
        // The run height is above the floor the stages stand on, not above world zero.
        _lift = transform.DOMoveY(GameManager.Instance.FloorHeight + RunHeight, TurnTime);
    }

    /// <summary>
    /// Ends the run in one of two ways: a power-up stage keeps the animator and dances, while any
    /// other stage gives the body back to solver and physics.
    /// </summary>
    public void OnTransitionEnd()
    {
        var solver = Solver;
        var animator = PlayerSkin != null ? PlayerSkin.Animator : null;
        if (GameManager.Instance.InPowerUp)
        {
            if (solver != null) solver.enabled = false;
            if (animator != null)
            {
                animator.enabled = true;
                animator.Play("Dance");
            }
            Ragdoll?.ToggleRagdoll(true);
            if (Rb != null) Rb.isKinematic = true;
        }
        else
        {
            if (animator != null) animator.enabled = false;
            if (solver != null) solver.enabled = true;
            Ragdoll?.ToggleRagdoll(false);
            if (Rb != null) Rb.isKinematic = false;
        }
        // The run pose was set by Turn directly and left Facing alone, so Facing may already be 1.
        // FaceRight turns the body even then, where a plain facing change would do nothing.
        FaceRight();
    }

    private void Turn(Vector3 euler)
    {
        // A turn still running is stopped first, or two tweens would write the rotation at once.
        _turn?.Kill();
        // The fighter turns to a foe behind it again and again in a fight: the finished turn is run again.
        _turn = transform.DORotate(_turn, euler, TurnTime);
    }

    public void EnableWeapon() => SetTipCollider(true);

    /// <summary>
    /// Switching off lasts only before the section starts or during a transition; at other times
    /// HitDetector turns the collider on again after its RearmTime.
    /// </summary>
    private void SetTipCollider(bool on)
    {
        var c = Tip != null ? Tip.GetComponent<Collider>() : null;
        if (c != null) c.enabled = on;
    }

    public void ShowHealthbar()
    {
        var group = HealthbarGroup;
        if (group == null) return;
        // A fade still running would pull the opacity down again after it is set to full.
        _healthbarFade?.Kill();
        group.alpha = 1f;
    }

    public void StartHideHealthbar()
    {
        if (Healthbar == null || Healthbar.Target == null) return;
        // Each call restarts the wait, so it counts from the last hit: hits at 0 and 1.5 seconds
        // start the fade at 3.5.
        if (HideHealthRoutine != null) StopCoroutine(HideHealthRoutine);
        // Restarted on every hit: the ended call is used again with one kept delegate.
        HideHealthRoutine = Invoke(_fadeHealthbar ??= FadeHealthbar, HealthbarHideDelay, HideHealthRoutine);
    }

    private Action? _fadeHealthbar;

    private void FadeHealthbar()
    {
        var gm = GameManager.Instance;
        // The bar stays bright on a power-up stage.
        if (gm.CurrentStage != null && gm.CurrentStage.Type == StageType.PowerUp) return;
        var group = HealthbarGroup;
        if (group == null) return;
        _healthbarFade?.Kill();
        _healthbarFade = group.DOFade(_healthbarFade, HealthbarRestAlpha, HealthbarFadeTime);
    }

    /// <summary>
    /// Adds the group on first use, so callers get null only when there is no bar.
    /// </summary>
    private CanvasGroup? HealthbarGroup =>
        Healthbar == null ? null : Healthbar.GetComponent<CanvasGroup>() ?? Healthbar.gameObject.AddComponent<CanvasGroup>();

    public void OnClaimSuperWeapon()
    {
        var trail = Tip != null ? Tip.GetComponent<TrailRenderer>() : null;
        if (trail != null)
        {
            trail.startWidth = 1f;
            var red = new Color(1f, 0f, 0f, 0.25f);
            trail.startColor = red;
            trail.endColor = red;
        }
        // The type passed is ignored. SetupWeapon picks the super weapon from
        // GameManager.SuperWeapon, so that flag has to be set before this runs.
        SwapWeapon(WeaponType.None);
    }

    /// <summary>
    /// Looked up on Tip at each use, and null when either is missing, so callers test it first.
    /// </summary>
    private FabrikSolver? Solver => Tip != null ? Tip.GetComponent<FabrikSolver>() : null;

    private RagdollController? Ragdoll => PlayerSkin != null ? PlayerSkin.GetComponent<RagdollController>() : null;
}
