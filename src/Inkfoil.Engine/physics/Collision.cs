namespace Inkfoil.Engine;

/// <summary>One point of a contact, as seen by the receiving collider.</summary>
public readonly struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 point { get; init; }
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; init; }
    public Collider thisCollider { get; init; }
    public Collider otherCollider { get; init; }
    /// <summary>Negative when the shapes overlap (minus the penetration depth).</summary>
    public float separation { get; init; }
}

/// <summary>
/// A contact report handed to <c>OnCollisionEnter</c>: everything is about the other side. The engine fills one
/// report again for every call, so it (and its <see cref="contacts"/> array) is valid only during that call;
/// keep a <see cref="Clone"/> to look at it later.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] Contacts = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public GameObject gameObject => rigidbody is not null && rigidbody.IsAlive ? rigidbody.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>The other side's velocity minus this side's, at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Contact points (reused by the next report, like the report itself).</summary>
    public ContactPoint[] contacts => Contacts;

    public int contactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Sum of the solver's normal impulses (zero for contacts found by overlap).</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>A copy of this report (and its contacts) that stays as it is.</summary>
    public Collision Clone() => new()
    {
        Contacts = Contacts.Length == 0 ? Array.Empty<ContactPoint>() : (ContactPoint[])Contacts.Clone(),
        collider = collider,
        rigidbody = rigidbody,
        relativeVelocity = relativeVelocity,
        impulse = impulse,
    };
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public Collider collider { get; internal set; }
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}

/// <summary>Whether a query sees triggers.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
