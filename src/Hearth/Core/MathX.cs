/*
 * Supplies the stateless angle, rotation, interpolation and smoothing helpers that the world
 * conventions rest on. Euler and ToEuler convert between degrees and quaternions, with Wrap360
 * bringing the extracted angles into range. LookRotation builds a rotation from a direction, and
 * YawOnly reuses it after flattening that direction. The damping functions take the elapsed time
 * as an argument, and only SmoothDamp needs state carried between calls, which the caller holds.
 */
using System.Numerics;

namespace Hearth;

/// <summary>
/// Maths conventions of the engine: a left-handed, Y-up world where +Z is forward and +X is right; Euler angles
/// are degrees applied Z first, then X, then Y (so yaw is the Y angle); LookRotation turns +Z toward the target.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Vectors no longer than epsilon become zero, so a tiny length is never divided by and callers
    /// can test the result against zero.
    /// </summary>
    public static Vector3 NormalizedOrZero(Vector3 v, float epsilon = 1e-5f)
    {
        float length = v.Length();
        return length > epsilon ? v / length : Vector3.Zero;
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // The rightmost factor of a quaternion product acts first, so this order applies Z, then
        // X, then Y. ToEuler depends on it.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Inverse of <see cref="Euler(float,float,float)"/>; each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // For the Y-X-Z product this matrix element equals minus the sine of the X angle, so it
        // yields the pitch and also shows when the pitch is near 90 degrees.
        float m12 = 2f * (y * z - w * x);
        float ex, ey, ez;
        if (MathF.Abs(m12) < 0.999999f)
        {
            ex = MathF.Asin(-m12);
            ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // At a pitch of 90 degrees up or down, yaw and roll turn about the same axis and
            // cannot be told apart. Roll is set to zero and yaw takes the whole turn.
            ex = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        // The remainder keeps the sign of its input, so -90 stays -90 and becomes 270 below. A
        // tiny negative such as -1e-6 rounds to exactly 360 when 360 is added, which the last line
        // turns into 0.
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Signed shortest difference b - a in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 the difference -340 wraps to 20; from 10 to 350 it is 340, which becomes
        // -20.
        float d = Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Builds right, up and forward axes by cross products, so up only steers the roll and need not
    /// be perpendicular to forward. A near-zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = NormalizedOrZero(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            // The second cross product leaves the chosen axis with its part along f removed, so
            // looking straight up gives +X as right.
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The axes go in as rows because System.Numerics transforms row vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Keeps only the rotation about the world up axis.</summary>
    public static Quaternion YawOnly(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0;
        // A forward axis that points straight up or down has no horizontal part left, hence no yaw
        // to keep.
        return f.LengthSquared() < 1e-10f ? Quaternion.Identity : LookRotation(f, Vector3.UnitY);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 1e-4f) return to;
        // The fraction limits the step: 30 degrees allowed out of 90 gives a third of the way. The
        // cap at 1 prevents overshoot, and the early return above avoids dividing by zero.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same rotation, so the sign is dropped and the
        // angle stays within 0 to 180. The cap stops rounding from pushing Acos out of its domain,
        // which would give NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Rounds to the nearest integer, halves to even.</summary>
    public static float RoundHalfEven(float v) => MathF.Round(v, MidpointRounding.ToEven);

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// An empty interval gives 0 instead of a division by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + d / len * maxDelta;
    }

    /// <summary>
    /// Follows a critically damped spring. The caller must keep velocity between calls and pass the
    /// same variable back, or the motion loses its momentum.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial stands in for e^x, so this approximates e^-x without calling Exp.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>Exponential approach that is independent of frame rate.</summary>
    public static float Damp(float current, float target, float sharpness, float dt) =>
        current + (target - current) * (1f - MathF.Exp(-sharpness * dt));

    /// <summary>
    /// Exponents add, so two steps of dt / 2 leave the same remaining distance as one step of dt.
    /// </summary>
    public static Vector3 Damp(Vector3 current, Vector3 target, float sharpness, float dt) =>
        current + (target - current) * (1f - MathF.Exp(-sharpness * dt));
}
