using System.Numerics;

namespace Hopscape.Engine.Objects;

/// <summary>A 2D affine transform: p' = (A*x + B*y + Tx, C*x + D*y + Ty).</summary>
public readonly struct Affine2
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Translate * Mirror * RotateZ * Scale: the mirror (half turns about x or y) applies after
    /// the in-plane rotation, as projecting a 3D turn onto the plane does.</summary>
    public static Affine2 Compose(Vector2 translation, float rotationDeg, Vector2 scale, Vector2 mirror)
    {
        float r = rotationDeg * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine2(
            mirror.X * cos * scale.X, -mirror.X * sin * scale.Y,
            mirror.Y * sin * scale.X, mirror.Y * cos * scale.Y,
            translation.X, translation.Y);
    }

    public Vector2 Translation => new(Tx, Ty);
    public float Determinant => A * D - B * C;

    public Vector2 Transform(Vector2 p) => new(A * p.X + B * p.Y + Tx, C * p.X + D * p.Y + Ty);

    public Affine2 Inverse()
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f) return Identity;
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        return new Affine2(ia, ib, ic, id, -(ia * Tx + ib * Ty), -(ic * Tx + id * Ty));
    }

    public static Affine2 operator *(Affine2 m, Affine2 n) => new(
        m.A * n.A + m.B * n.C, m.A * n.B + m.B * n.D,
        m.C * n.A + m.D * n.C, m.C * n.B + m.D * n.D,
        m.A * n.Tx + m.B * n.Ty + m.Tx, m.C * n.Tx + m.D * n.Ty + m.Ty);
}
