using System.Numerics;
using HarvestRace.World.Mathematics;

namespace HarvestRace.World.Scenes;

/// <summary>Placement of an object: parent, ordered children, local and world position, rotation and scale.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World placement as last derived from the parents; every change of this transform or a parent clears it.
    // A placement is only derived after its parent's, so below a cleared one every placement is cleared too.
    private bool _worldKnown;
    private long _changedAt;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes on every change of this transform or any parent; lets readers cache derived values.</summary>
    public int Version
    {
        get
        {
            // The latest change along the parents: each change takes a number larger than any before it.
            var latest = _changedAt;
            for (var p = Parent; p is not null; p = p.Parent) latest = Math.Max(latest, p._changedAt);
            return unchecked((int)latest);
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = MathX.SafeNormalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get
        {
            if (!_worldKnown) DeriveWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.ToLocalPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (!_worldKnown) DeriveWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the local scales (exact for unrotated children).</summary>
    public Vector3 Scale
    {
        get
        {
            if (!_worldKnown) DeriveWorld();
            return _worldScale;
        }
    }

    /// <summary>The world placement from the parent's, with exactly the arithmetic of a walk up the parents.</summary>
    private void DeriveWorld()
    {
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            var parentPosition = Parent.Position;
            var parentRotation = Parent.Rotation;
            var parentScale = Parent.Scale;
            _worldPosition = parentPosition + Vector3.Transform(parentScale * _localPosition, parentRotation);
            _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
            _worldScale = parentScale * _localScale;
        }
        _worldKnown = true;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 ToWorldPoint(Vector3 local) => Position + Vector3.Transform(Scale * local, Rotation);

    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 ToLocalPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = Scale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>World matrix (scale, then rotation, then translation) for drawing.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the object by a world-space delta.</summary>
    public void Move(Vector3 delta) => Position += delta;

    /// <summary>Makes this a child of <paramref name="parent"/> (or a root for null), as the last child.</summary>
    public void AttachTo(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var position = Position;
        var rotation = Rotation;
        var scale = Scale;
        var wasActive = SceneObject.IsLive;
        var owner = SceneObject;

        if (Parent is null) owner.Scene.RemoveRoot(owner);
        else Parent._children.Remove(this);

        Parent = parent;
        owner.Engine.HierarchyChanged();
        owner.UpdateLiveness();
        if (parent is null)
        {
            owner.Scene.AddRoot(owner);
        }
        else
        {
            parent._children.Add(this);
            if (owner.Scene != parent.SceneObject.Scene) owner.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorldPlacement)
        {
            Position = position;
            Rotation = rotation;
            var ps = parent?.Scale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        if (wasActive != owner.IsLive) owner.Engine.RefreshActivation(owner);
    }

    /// <summary>Detaches from the parent, keeping the world placement.</summary>
    public void Detach() => AttachTo(null, keepWorldPlacement: true);


    private void Touch()
    {
        var engine = SceneObject.Engine;
        // One note for the whole subtree: the physics world only asks whether anything moved.
        engine.Physics?.NoteTransformChange();
        _changedAt = engine.NextTransformChange();
        if (_worldKnown) ForgetWorld();
    }

    private void ForgetWorld()
    {
        // Already forgotten means forgotten all the way down: parts nobody asked about since cost nothing.
        _worldKnown = false;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._worldKnown) child.ForgetWorld();
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
