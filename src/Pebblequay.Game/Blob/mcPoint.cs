using System.Runtime.CompilerServices;

namespace Pebblequay.Game.Blob;

/// <summary>
/// One lattice point of a blob mesher, as a record taken from the mesher's flat lattice (<c>MCBlob.point</c>). Its
/// field value is computed lazily, at most once per meshing pass, and kept in the lattice: <see cref="cntr"/> names
/// the pass whose value <see cref="_i"/> holds (0 when the pass had not reached the point when the record was taken).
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

    /// <summary>The field value at this point for the mesher's current pass (computed on the pass's first call and kept in the lattice).</summary>
    public float i()
    {
        if (cntr != mcblob.pctr)
        {
            _i = mcblob.pointValue(mcblob.getPoint(px, py, pz));
            cntr = mcblob.pctr;
        }
        return _i;
    }

    [InlineArray(3)]
    public struct Float3
    {
        private float element;
    }
}
