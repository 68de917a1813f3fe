using System.Numerics;

namespace Engine.Core;

/// <summary>Placement of a scene object: local Position, Rotation and scale relative to its parent,
/// ordered children, and cached world values.</summary>
public class Transform
{
    private Vector3 localPosition_;
    private Quaternion localRotation_ = Quaternion.Identity;
    private Vector3 localScale_ = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = new();

    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Changes whenever this transform's world placement changes, directly or through an ancestor (a count of
    /// this transform's own changes: compare it only with an earlier value of the same transform). Physics uses it to
    /// notice moved colliders and teleported bodies.</summary>
    public ulong WorldVersion { get; private set; } = 1;

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Where a change of this transform (or of its object's layer) is noted, once until the list is taken:
    /// set by physics for transforms that carry a body or a collider, so a step looks only at what moved.</summary>
    internal MoveNotices? moveNotices;
    /// <summary>Whether this transform is in <see cref="moveNotices"/> already.</summary>
    internal bool moveNoted;

    /// <summary>Notes this transform for its watcher, if it has one and is not noted yet.</summary>
    internal void NoteMoved()
    {
        if (moveNotices == null || moveNoted) return;
        moveNoted = true;
        moveNotices.Moved.Add(this);
    }

    protected internal Transform() { }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Finds a descendant by name or slash path ("L/Cube (2)"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    // ---- local values ----
    public Vector3 LocalPosition { get => localPosition_; set { localPosition_ = value; Changed(); } }
    public Quaternion LocalRotation { get => localRotation_; set { localRotation_ = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale_; set { localScale_ = value; Changed(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation_); set => LocalRotation = MathX.Euler(value); }

    // ---- world values ----
    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return world; } }

    public Vector3 Position
    {
        get { UpdateWorld(); return world.Translation; }
        set
        {
            if (parent == null) { localPosition_ = value; }
            else
            {
                Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
                localPosition_ = MathX.TransformPoint(value, inv);
            }
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            localRotation_ = parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>World scale ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale_;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale_;
            return s;
        }
    }

    public Vector3 Forward => MathX.Rotate(Rotation, Vector3.UnitZ);
    public Vector3 Right => MathX.Rotate(Rotation, Vector3.UnitX);
    public Vector3 Up => MathX.Rotate(Rotation, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => MathX.TransformPoint(p, LocalToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => MathX.Rotate(Rotation, d);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return MathX.TransformPoint(p, inv);
    }

    /// <summary>What setting <see cref="Rotation"/> and then <see cref="Position"/> does, announced as one change
    /// (physics writes every awake body's pose so after each step).</summary>
    internal void SetWorldPose(Vector3 pos, Quaternion rot)
    {
        if (parent == null)
        {
            localRotation_ = Quaternion.Normalize(rot);
            localPosition_ = pos;
        }
        else
        {
            localRotation_ = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
            localPosition_ = MathX.TransformPoint(pos, inv);
        }
        Changed();
    }

    /// <summary>Turns so that +Z points at the world point, +Y towards world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation_ * MathX.Euler(eulerDegrees);

    // ---- hierarchy ----
    /// <summary>Moves this node under newParent as its last child. With keepWorld the world placement is kept
    /// (local values are recomputed, scale included); otherwise the local values are kept.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == this || (newParent != null && newParent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under itself or its own child.");
        Owner.CheckNotDestroyed();
        if (newParent != null) SceneObject.CheckSameWorld(Owner, newParent.Owner);

        Matrix4x4 oldWorld = LocalToWorldMatrix;
        Quaternion oldRot = Rotation;
        Vector3 oldLossy = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorld)
        {
            if (newParent == null)
            {
                localPosition_ = oldWorld.Translation;
                localRotation_ = oldRot;
                localScale_ = oldLossy;
            }
            else
            {
                Matrix4x4.Invert(newParent.LocalToWorldMatrix, out var inv);
                var rel = oldWorld * inv;
                localPosition_ = rel.Translation;
                localRotation_ = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * oldRot);
                // Scale along our own axes: the lengths of the relative matrix's rows, signed by the old scale.
                var sx = new Vector3(rel.M11, rel.M12, rel.M13).Length();
                var sy = new Vector3(rel.M21, rel.M22, rel.M23).Length();
                var sz = new Vector3(rel.M31, rel.M32, rel.M33).Length();
                localScale_ = new Vector3(MathF.CopySign(sx, oldLossy.X * Sign(newParent.LossyScale.X)),
                                         MathF.CopySign(sy, oldLossy.Y * Sign(newParent.LossyScale.Y)),
                                         MathF.CopySign(sz, oldLossy.Z * Sign(newParent.LossyScale.Z)));
            }
        }
        OnReparented(keepWorld);
        Changed();
        Owner.OnParentChanged();
    }

    /// <summary>Told which way a re-parent went, just before the change is announced (interface layout needs it:
    /// equal local values alone cannot tell a kept world placement from kept local values).</summary>
    protected internal virtual void OnReparented(bool keptWorld) { }

    private static float Sign(float f) => f < 0 ? -1f : 1f;

    internal void CopyLocalFrom(Transform src)
    {
        localPosition_ = src.localPosition_;
        localRotation_ = src.localRotation_;
        localScale_ = src.localScale_;
        Changed();
    }

    protected internal virtual void CopyExtraFrom(Transform src) { }

    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.Changed();
    }

    internal void DetachRaw()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale_) * Matrix4x4.CreateFromQuaternion(localRotation_) * Matrix4x4.CreateTranslation(localPosition_);
        if (parent == null) { world = local; worldRotation = localRotation_; }
        else { world = local * parent.LocalToWorldMatrix; worldRotation = Quaternion.Normalize(parent.Rotation * localRotation_); }
        worldDirty = false;
    }

    /// <summary>Marks this subtree's world values stale.</summary>
    protected void Changed()
    {
        worldDirty = true;
        WorldVersion++;
        if (moveNotices != null && !moveNoted) NoteMoved();
        for (int i = 0; i < children.Count; i++) children[i].Changed();
        OnChanged();
    }

    protected virtual void OnChanged() { }
}
