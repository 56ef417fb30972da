using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>
/// Scene units are large (the screen is 1125 units tall) while the solver is tuned for objects of
/// about a metre, so inside the simulation 100 scene units are one metre. Everything the game sees
/// (positions, velocities, forces, gravity, contact points) is in scene units; only the bridge
/// converts. A force of F scene units on a body of mass m accelerates it by F / m units/s².
/// </summary>
internal static class PhysicsUnits
{
    public const float UnitsPerMetre = 100f;
    public const float MetresPerUnit = 1f / UnitsPerMetre;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToSim(Vector2 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);
    public static Vector2 ToScene(AVec v) => new(v.X * UnitsPerMetre, v.Y * UnitsPerMetre);
}

/// <summary>Friction and bounciness shared by colliders. Changes apply to every collider using it.</summary>
public sealed class PhysicsMaterial2D
{
    float _friction = 0.4f, _bounciness;
    internal int version;

    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness) { _friction = friction; _bounciness = bounciness; }

    public string name { get; set; } = "";
    public float friction { get => _friction; set { _friction = Math.Max(0, value); version++; } }
    public float bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0, 1); version++; } }
}

/// <summary>An axis-aligned box in world units.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>Whether the point lies inside in x and y (z is ignored: everything here is flat).</summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y;

    public readonly bool Intersects(Bounds b) =>
        MathF.Abs(center.X - b.center.X) <= extents.X + b.extents.X &&
        MathF.Abs(center.Y - b.center.Y) <= extents.Y + b.extents.Y;

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
