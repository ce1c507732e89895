using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived from the parent
/// chain on demand. Moving a transform tells the physics body of its object (and of its children) at once,
/// so code that moves an object moves its body.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Set by the physics layer: told whenever this transform or an ancestor moves.</summary>
    internal ITransformListener? Listener
    {
        get => listener;
        set
        {
            listener = value;
            Interlocked.Increment(ref hierarchyVersion);
        }
    }
    private ITransformListener? listener;

    /// <summary>Changes whenever a listener is set or a transform changes its parent, anywhere: a transform's knowledge
    /// of whether any transform below it listens holds while it is unchanged.</summary>
    private static int hierarchyVersion;
    private int listenersBelowVersion = -1;
    private bool listenersBelow;

    /// <summary>Whether a transform below this one has a listener. Moving a ball told each of its dozen skins, none of
    /// which listens, at every physics step.</summary>
    private bool ListenersBelow()
    {
        int version = Volatile.Read(ref hierarchyVersion);
        if (listenersBelowVersion == version) return listenersBelow;
        bool any = false;
        foreach (var c in children)
            if (c.listener != null || c.ListenersBelow()) { any = true; break; }
        listenersBelow = any;
        listenersBelowVersion = version;
        return any;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; NotifyMoved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; NotifyMoved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; NotifyMoved(); }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            localPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
            NotifyMoved();
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            localRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            NotifyMoved();
        }
    }

    /// <summary>World scale, ignoring rotation skew (enough for uniform scales).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>World rotation as Euler angles in degrees (z applied first, then x, then y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                        Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Interlocked.Increment(ref hierarchyVersion);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocalMatrix);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameObject.RefreshActiveInHierarchy();
        GameObject.World.Ui.OnReparented(GameObject);
        NotifyMoved();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates about the local z axis by <paramref name="degrees"/> (counter-clockwise seen from the camera).</summary>
    public void RotateZ(float degrees) =>
        LocalRotation = Quaternion.Normalize(localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad));

    internal void SetFromPhysics(Vector3 position, Quaternion rotation)
    {
        // Bodies only live on objects whose world pose the physics owns; written without echoing back.
        if (Parent == null) { localPosition = position; localRotation = rotation; }
        else
        {
            localPosition = Vector3.Transform(position, Parent.WorldToLocalMatrix);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        // The known answer first: reading the children's list costs a cache miss per ball at every step.
        if (ListenersBelow())
            foreach (var c in children) c.NotifyMoved();
    }

    private void NotifyMoved()
    {
        listener?.TransformMoved();
        if (children.Count > 0 && ListenersBelow())
            foreach (var c in children) c.NotifyMoved();
    }
}

internal interface ITransformListener
{
    void TransformMoved();
}
