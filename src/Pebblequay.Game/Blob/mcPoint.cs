using System.Runtime.CompilerServices;

namespace Pebblequay.Game;

/// <summary>
/// One lattice point of a blob mesher, a record in the mesher's point array. Its field value is computed lazily,
/// at most once per meshing pass: <see cref="cntr"/> names the pass whose value <see cref="_i"/> holds.
/// Call <see cref="i"/> on the stored record (<c>_points[k].i()</c> or through a ref), never on a copy, or the
/// cached value is lost with the copy.
/// </summary>
public struct mcPoint
{
    /// <summary>The field value cached for pass <see cref="cntr"/>.</summary>
    public float _i;
    public int px, py, pz;
    public MCBlob mcblob;
    public int cntr;

    /// <summary>The point's position in the mesher's local space.</summary>
    public Float3 index;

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

    public float x { readonly get => index[0]; set => index[0] = value; }
    public float y { readonly get => index[1]; set => index[1] = value; }
    public float z { readonly get => index[2]; set => index[2] = value; }

    public float this[int axis]
    {
        readonly get => index[axis];
        set => index[axis] = value;
    }

    /// <summary>The field value at this point for the mesher's current pass (computed on the first call of the pass).</summary>
    public float i()
    {
        int stamp = mcblob.pctr;
        if (cntr < stamp)
        {
            cntr = stamp;
            _i = mcblob.FieldAt(new Vector3(index[0], index[1], index[2]));
        }
        return _i;
    }

    [InlineArray(3)]
    public struct Float3
    {
        private float element;
    }
}
