/*
 * Answers the geometry questions Jitter asks about one box, sphere or capsule: its farthest point
 * in a direction, its bounding box, and its mass and inertia. A collider's Bake writes the kind
 * and sizes into the fields and SetPose stores the placement, so both must have run before the
 * answers mean anything. The overrides read those fields afresh on each call, work in the shape's
 * own frame and carry the result out through the placement.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkfoil.Engine;

/// <summary>
/// The switches in ColliderShape and in the mirror's AddShape treat whatever is neither Box nor
/// Sphere as a capsule, so a new kind needs its own case in each of them.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// One collider's geometry on its Jitter body: a box, sphere or capsule placed at an offset and
/// rotation in the body's frame. Carrying the collider itself saves an id lookup on every pair.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    internal readonly Collider Owner;
    internal ShapeKind Kind;
    internal Vector3 Center;                      // body frame
    internal Quaternion Rotation = Quaternion.Identity;
    internal Vector3 HalfExtents;                 // box
    internal float Radius;                        // sphere, capsule
    internal float HalfLength;                    // capsule: half of the straight part, along the shape's local y

    /// <summary>
    /// Matrix form of Rotation, which the overrides use instead of the quaternion. Only SetPose
    /// refreshes it, so assigning Rotation directly would leave the two out of step.
    /// </summary>
    private JMatrix _rot = JMatrix.Identity;

    internal ColliderShape(Collider owner) { Owner = owner; }

    internal void SetPose(Vector3 center, Quaternion rotation)
    {
        Center = center;
        Rotation = Quaternion.Normalize(rotation);
        _rot = JMatrix.CreateFromQuaternion(Rotation);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The direction comes in the body's frame; the transposed rotation is the inverse one, so
        // this turns it into the shape's own axes.
        JVector d = JVector.TransposedTransform(direction, _rot);
        JVector p;
        switch (Kind)
        {
            case ShapeKind.Box:
                // The farthest corner takes the sign of the direction on each axis; a zero
                // component picks the positive side, so a corner is still chosen.
                p = new JVector(d.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                                d.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                                d.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                p = Scaled(d, Radius);
                break;
            default:
                p = Scaled(d, Radius);
                // A capsule is a sphere swept along local y, so the sphere's answer moves to
                // whichever end of the straight part lies further along the direction.
                p.Y += d.Y >= 0 ? HalfLength : -HalfLength;
                break;
        }
        result = JVector.Transform(p, _rot) + (JVector)Center;
    }

    private static JVector Scaled(in JVector d, float r)
    {
        float len = d.Length();
        // A near-zero direction can't be normalised without dividing by almost nothing, so an
        // arbitrary surface point stands in.
        return len < 1e-12f ? new JVector(r, 0, 0) : d * (r / len);
    }

    public override void GetCenter(out JVector point) => point = Center;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JMatrix m = JMatrix.CreateFromQuaternion(orientation) * _rot;
        JVector c = position + JVector.Transform((JVector)Center, orientation);
        JVector e;
        switch (Kind)
        {
            case ShapeKind.Box:
                // Each world extent sums the half sizes weighted by the absolute entries of that
                // row. Half sizes (2, 1, 1) turned 90 degrees about z give (1, 2, 1).
                e = new JVector(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M12) * HalfExtents.Y + MathF.Abs(m.M13) * HalfExtents.Z,
                    MathF.Abs(m.M21) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M23) * HalfExtents.Z,
                    MathF.Abs(m.M31) * HalfExtents.X + MathF.Abs(m.M32) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                break;
            case ShapeKind.Sphere:
                e = new JVector(Radius);
                break;
            default:
                // The second column of m is the capsule's axis in the world. Upright, with
                // HalfLength 1 and Radius 0.5, the extents are (0.5, 1.5, 0.5).
                e = new JVector(MathF.Abs(m.M12) * HalfLength + Radius, MathF.Abs(m.M22) * HalfLength + Radius, MathF.Abs(m.M32) * HalfLength + Radius);
                break;
        }
        box = new JBoundingBox(c - e, c + e);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Unit density; the body rescales to its mass. Inertia about the body origin.
        float ixx, iyy, izz;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var h = HalfExtents;
                mass = 8f * h.X * h.Y * h.Z;
                ixx = mass / 3f * (h.Y * h.Y + h.Z * h.Z);
                iyy = mass / 3f * (h.X * h.X + h.Z * h.Z);
                izz = mass / 3f * (h.X * h.X + h.Y * h.Y);
                break;
            }
            case ShapeKind.Sphere:
                mass = 4f / 3f * MathF.PI * Radius * Radius * Radius;
                ixx = iyy = izz = 0.4f * mass * Radius * Radius;
                break;
            default:
            {
                float r = Radius, l = 2f * HalfLength;
                float mc = MathF.PI * r * r * l;
                float ms = 4f / 3f * MathF.PI * r * r * r;
                mass = mc + ms;
                iyy = mc * r * r * 0.5f + ms * 0.4f * r * r;
                // The two caps together weigh one sphere; the l terms account for their distance
                // from the middle. With l = 0 this shrinks to the sphere's 0.4 * mass * r * r.
                ixx = izz = mc * (l * l / 12f + r * r * 0.25f) + ms * (0.4f * r * r + l * l * 0.25f + 0.375f * l * r);
                break;
            }
        }
        // Floors keep the mass and the diagonal inertia of a tiny shape above zero, so they can
        // still be inverted.
        mass = MathF.Max(mass, 1e-6f);
        var local = new JSymmetricMatrix(MathF.Max(ixx, 1e-9f), 0, 0, MathF.Max(iyy, 1e-9f), 0, MathF.Max(izz, 1e-9f));
        var rotated = JSymmetricMatrix.Transform(local, _rot);
        var c = Center;
        float c2 = c.LengthSquared();
        // Parallel axis theorem: moves the inertia from the shape's centre to the body origin.
        // Mass 3 at (0, 2, 0) adds 12 to xx and zz and nothing to yy.
        inertia = new JSymmetricMatrix(
            rotated.M11 + mass * (c2 - c.X * c.X), rotated.M12 - mass * c.X * c.Y, rotated.M13 - mass * c.X * c.Z,
            rotated.M22 + mass * (c2 - c.Y * c.Y), rotated.M23 - mass * c.Y * c.Z,
            rotated.M33 + mass * (c2 - c.Z * c.Z));
        com = c;
    }
}
