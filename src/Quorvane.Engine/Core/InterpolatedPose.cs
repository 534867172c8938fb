using System.Numerics;
using Quorvane.Engine.Physics;

namespace Quorvane.Engine.Core;

/// <summary>
/// The world poses of one object before and after the latest fixed step, and the pose the frame draws between them.
/// </summary>
internal sealed class InterpolatedPose
{
    private Vector3 _fromPosition;
    private Vector3 _toPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private Quaternion _toRotation = Quaternion.Identity;

    // The pose before the running step is known.
    private bool _began;

    // Both poses of the latest step are known, and the object moved under the steps then.
    private bool _stepped;

    public InterpolatedPose(Transform transform) => Transform = transform;

    /// <summary>A spare made ahead of need: <see cref="Reuse"/> gives it its object.</summary>
    public InterpolatedPose() => Transform = null!;

    public Transform Transform { get; private set; }

    /// <summary>A released pose taken up for another object, as a new one for it would be.</summary>
    public void Reuse(Transform transform)
    {
        Transform = transform;
        Body = null;
        Marks = 0;
        _began = false;
        _stepped = false;
        _fromPosition = _toPosition = default;
        _fromRotation = _toRotation = Quaternion.Identity;
    }

    /// <summary>The body that moves the object, drawn between steps while it is dynamic.</summary>
    public Rigidbody? Body { get; set; }

    /// <summary><see cref="InterpolatedMotion"/> components on the object.</summary>
    public int Marks { get; set; }

    /// <summary>Place in the world's list, for removal without a search.</summary>
    public int Index { get; set; }

    public bool InUse => Body is not null || Marks > 0;

    private bool Moving => Body is { IsDynamic: true } || (Marks > 0 && Transform.GameObject.ActiveInHierarchy);

    public void BeginStep()
    {
        _began = Moving;
        if (_began)
        {
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
        }
    }

    public void EndStep()
    {
        if (!Moving)
        {
            _stepped = false;
            return;
        }

        var p = Transform.Position;
        var r = Transform.Rotation;
        if (!_began)
        {
            // It began to move inside this step (a body added by a collision): no earlier pose to come from.
            _fromPosition = p;
            _fromRotation = r;
        }

        _toPosition = p;
        _toRotation = r;
        _stepped = true;
    }

    /// <summary>The pose to draw; false when the object is to be drawn where it simply is.</summary>
    public bool TryGetDrawn(out Vector3 position, out Quaternion rotation)
    {
        var time = Transform.GameObject.World?.Time;
        if (!_stepped || time is null || time.InFixedStep || !Moving)
        {
            position = default;
            rotation = default;
            return false;
        }

        // A pose written outside the steps (a jump, a reset) is drawn at once, never smeared from the old place.
        position = Transform.Position;
        rotation = Transform.Rotation;
        if (position != _toPosition || rotation != _toRotation)
        {
            return false;
        }

        var t = time.FixedStepFraction;
        position = Vector3.Lerp(_fromPosition, _toPosition, t);
        rotation = Quaternion.Slerp(_fromRotation, _toRotation, t);
        return true;
    }

    /// <summary>The world-space change that carries the simulated pose to the drawn one (row vectors).</summary>
    public bool TryGetDrawnOffset(out Matrix4x4 offset)
    {
        if (!TryGetDrawn(out var p, out var r))
        {
            offset = Matrix4x4.Identity;
            return false;
        }

        offset = Matrix4x4.CreateTranslation(-_toPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(_toRotation)) *
                 Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        return true;
    }
}
