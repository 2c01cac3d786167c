namespace Pebblequay.Game;

/// <summary>
/// One lattice point of a blob mesher. Its field value is computed lazily, at most once per meshing pass:
/// <see cref="cntr"/> names the pass whose value <see cref="_i"/> holds.
/// </summary>
public sealed class mcPoint
{
    /// <summary>The field value cached for pass <see cref="cntr"/>.</summary>
    public float _i;
    public int px, py, pz;
    public readonly MCBlob mcblob;
    public int cntr;

    /// <summary>The point's position in the mesher's local space.</summary>
    public readonly float[] index = new float[3];

    public mcPoint(float x, float y, float z, int px, int py, int pz, MCBlob owner)
    {
        index[0] = x;
        index[1] = y;
        index[2] = z;
        this.px = px;
        this.py = py;
        this.pz = pz;
        mcblob = owner;
    }

    public float x { get => index[0]; set => index[0] = value; }
    public float y { get => index[1]; set => index[1] = value; }
    public float z { get => index[2]; set => index[2] = value; }

    public float this[int axis]
    {
        get => index[axis];
        set => index[axis] = value;
    }

    /// <summary>The field value at this point for the mesher's current pass (computed on the first call of the pass).</summary>
    public float i()
    {
        var owner = mcblob;
        if (cntr < owner.pctr)
        {
            cntr = owner.pctr;
            var p = index;
            _i = owner.FieldAt(new Vector3(p[0], p[1], p[2]));
        }
        return _i;
    }
}
