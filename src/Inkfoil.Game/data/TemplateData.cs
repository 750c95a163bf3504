using Inkfoil.Engine;

namespace Inkfoil.Game;

// The components that template builders put on their root objects. The tables find them on the
// template's prototype; the anchors are wired by the builder. Fields whose types live in other
// engine modules (renderers, rigid bodies, animators, images) are added by those templates' builders.

/// <summary>A stage template's description.</summary>
public class StageData : MonoBehaviour
{
    public StageType Type;
    /// <summary>The object whose world bounds give the stage's width.</summary>
    public GameObject? Mesh;
    public Transform? PlayerSpot;
    public Transform? EnemySpot;
    public Transform? EnemySpawnLeft;
    public Transform? EnemySpawnRight;
    public GameObject? LeftWall;
    public GameObject? RightWall;
}

/// <summary>A weapon template's description.</summary>
public class WeaponData : MonoBehaviour
{
    public WeaponType Type;
    /// <summary>The tip that follows the attack path and carries hit detection.</summary>
    public Transform? Tip;
    /// <summary>Belongs to the rare group of weapon offers (set from the weapon table).</summary>
    public bool Rare;
    /// <summary>Icon name for the interface's icon kit.</summary>
    public string Icon = "";
    public Collider? Collider;

    // needed by fighter
    /// <summary>The weapon's body (kinematic while held; loose when dropped).</summary>
    public Rigidbody? Rb;
}

/// <summary>A hat template's description (the table holds an empty hat for <see cref="HatTypes.None"/>).</summary>
public class HatData : MonoBehaviour
{
    public HatTypes Type;
    /// <summary>Icon name for the interface's icon kit.</summary>
    public string Sprite = "";
}

/// <summary>A fighter skin template's description.</summary>
public class SkinData : MonoBehaviour
{
    public SkinType Type;
    public Transform? Head;
    /// <summary>The arm chain the weapon tip drives, shoulder first.</summary>
    public Transform[] IKBones = Array.Empty<Transform>();
    public Transform? WeaponSlot;
    /// <summary>Armour visual, shown while the fighter has armour.</summary>
    public GameObject? Armor;

    // needed by enemies
    /// <summary>The ragdoll's root body, joined to the fighter's body.</summary>
    public Rigidbody? Pelvis;
    /// <summary>The leg bodies that walking kicks (elements 1 and 3).</summary>
    public Rigidbody[] LegBones = Array.Empty<Rigidbody>();
    /// <summary>The body renderer whose material takes the fighter's colour and flashes on hits.</summary>
    public MeshRenderer? MeshRenderer;

    // needed by fighter
    /// <summary>The skin's animation controller ("Run", "Dance", "Shoot", "Throw").</summary>
    public Animator? Animator;
}
