using System.Numerics;

namespace HarvestRace.World.Mathematics;

/// <summary>
/// Vector and orientation helpers in the game's convention: y up, +z forward, +x right, a heading of
/// 0° is +z and 90° is +x. Every interpolation clamps its factor to [0, 1]; callers pass factors above
/// 1 on purpose, so game code uses these instead of System.Numerics' own Lerp and Slerp.
/// </summary>
public static class MathX
{
    public const float RadToDeg = 57.29578f;
    public const float DegToRad = 1f / RadToDeg;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : float.IsNaN(t) ? 0f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Normalised linear interpolation along the shorter arc.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return SafeNormalize(q);
    }

#pragma warning disable RS0030 // the clamping wrapper everything else must call
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SafeNormalize(Quaternion.Slerp(a, b, Clamp01(t)));
#pragma warning restore RS0030

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; positive turns +z toward +x about +y.</summary>
    public static Quaternion RotationAbout(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * DegToRad);
    }

    /// <summary>Rotation about world up that turns +z onto the given heading.</summary>
    public static Quaternion Heading(float degrees) => RotationAbout(degrees, Vector3.UnitY);

    /// <summary>The shorter turn from one heading to another, in degrees from -180 to 180; positive turns +z toward +x.</summary>
    public static float SignedTurn(float fromDegrees, float toDegrees)
    {
        var turn = (toDegrees - fromDegrees) % 360f;
        if (turn > 180f) turn -= 360f;
        else if (turn <= -180f) turn += 360f;
        return turn;
    }

    /// <summary>Heading of a ground direction in degrees: atan2(x, z).</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * RadToDeg;

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with <paramref name="up"/> as up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right axis will do; keep it stable.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return SafeNormalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    public static Quaternion SafeNormalize(Quaternion q)
    {
        var l = q.Length();
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Multiply(q, 1f / l) : Quaternion.Identity;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
