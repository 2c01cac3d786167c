namespace Pebblequay.Engine.Rendering;

/// <summary>
/// The six planes of a view (left, right, bottom, top, near, far), each facing inwards with a unit normal, from a
/// view-projection matrix in the row-vector convention (clip = world × matrix): the planes are the sums and
/// differences of the matrix's w column with its x, y and z columns.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Unit(c3 + c0);
        right = Unit(c3 - c0);
        bottom = Unit(c3 + c1);
        top = Unit(c3 - c1);
        near = Unit(c3 + c2);
        far = Unit(c3 - c2);
    }

    private static Vector4 Unit(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    /// <summary>Plane <paramref name="i"/> (0 to 5, in the order above): normal in x, y, z and offset in w.</summary>
    public Vector4 this[int i] => i switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>
    /// Whether any part of the ball at <paramref name="c"/> of radius <paramref name="r"/> may be inside. Conservative
    /// near the corners, where a ball just outside two planes at once still counts.
    /// </summary>
    public bool Sees(Vector3 c, float r)
        => Ahead(left, c, r) && Ahead(right, c, r) && Ahead(bottom, c, r) && Ahead(top, c, r) && Ahead(near, c, r) && Ahead(far, c, r);

    private static bool Ahead(Vector4 p, Vector3 c, float r) => !(p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r);
}
