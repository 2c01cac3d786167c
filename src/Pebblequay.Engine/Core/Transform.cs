/*
 * Local position, rotation and scale are the stored truth, and world values are derived from them
 * through the parent chain. A local setter writes its field and calls MarkDirty, which flags the
 * whole subtree; the next world read calls Refresh, which brings the ancestors up to date first.
 * World setters convert the value into the parent's space and store it as local. SetParent changes
 * both sides of a link, the child's parent and the parent's child list, and these must stay in
 * step for the walks up and down the tree to agree.
 */
namespace Pebblequay.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. The world is left-handed and
/// Y-up: x to the right, y up, z forward (away from a camera that looks along +z). A yaw of θ turns
/// forward (0, 0, 1) into (sin θ, 0, cos θ). World values are cached and refreshed on demand.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    /// <summary>
    /// A transform that is clean has clean ancestors, because MarkDirty reaches every descendant
    /// and Refresh updates the parent first.
    /// </summary>
    private bool worldDirty = true;

    /// <summary>Raised whenever this transform or an ancestor changes; lets physics tell code moves from its own.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>Moves this transform to the front of its parent's children: drawn first among them, under the rest.</summary>
    public void SetAsFirstSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(0, this);
    }
    public Transform root => parentTransform is null ? this : parentTransform.root;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalized so that the matrix built from it in Refresh is a pure rotation.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRot);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>
    /// Inverted again on each read, not cached; a loop over many points can keep the result in a
    /// local variable.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            // Under an unrotated parent at (10, 0, 0) with scale 2, world (14, 0, 0) is stored as
            // local (2, 0, 0).
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var r = Quaternion.Normalize(value);
            // World rotation is parent * local, so local is the parent's inverse * world.
            localRot = parentTransform is null ? r : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * r);
            MarkDirty();
        }
    }

    /// <summary>World scale, assuming no skew (the product of the local scales up the chain).</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Each of the two setters marks the subtree dirty, so version rises by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>
    /// With worldPositionStays the local values are recomputed so the object stays where it is;
    /// without it they are kept, and the object moves into the new parent's space.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // The walk starts at the new parent itself, so making a transform its own parent is
        // refused too. It runs before anything is changed, so a refusal leaves the tree as it was.
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // Read while the old parent is still linked, since all three are computed through it.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 2 under a parent of world scale 4 becomes a local 0.5. On an axis
            // where the parent's scale is 0 the world value is kept, avoiding a division by zero.
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        if (!destroyed) Runtime.Current.lifecycle.RefreshActive(gameObject);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Turns the forward axis toward the target point, keeping <paramref name="worldUp"/> as close to up as it can.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// Uses the rotation only, so the length is kept; TransformVector also applies scale, and
    /// TransformPoint adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>
    /// Multiplying on the right applies the turn about the transform's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * EulerMath.FromEuler(eulerDegrees);

    /// <summary>
    /// Looks at direct children only and returns the first match in child order, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Counts the transform itself: t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Does not stop at a transform that is already dirty, because version must rise with each
    /// change even if nobody has read the world values in between.
    /// </summary>
    private void MarkDirty()
    {
        worldDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Numerics matrices act on row vectors, so the leftmost applies first: scale, then
        // rotation, then translation, and the parent's matrix last. Quaternion products run the
        // other way, hence parent * local for the rotation below.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Unlinks from the parent without converting the local values or marking anything dirty. It
    /// shortens the parent's child list, so a caller looping over that list must allow for it.
    /// </summary>
    internal void DetachForDestroy()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
