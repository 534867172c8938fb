namespace Quorvane.Engine.Core;

/// <summary>
/// Smooth drawn motion over 50 Hz steps. Two kinds of object move only inside the fixed steps: dynamic rigid bodies
/// (by themselves) and objects carrying <see cref="InterpolatedMotion"/> (game code moves them in FixedUpdate, such
/// as a follow camera). For each, the world pose before and after every step is kept, and the frame draws it at
/// <see cref="Time.FixedStepFraction"/> between the two: one step (20 ms) behind the simulation, but moving on
/// every drawn frame at any rate. Children are drawn with their interpolated parent. A pose written outside the
/// steps (a teleport, a new object, a body turned kinematic) is drawn where it is at once. Game code keeps reading
/// the simulated pose; only <see cref="Transform.DrawnLocalToWorld"/> and its kin see the drawn one.
/// Cost: two pose reads per tracked object and step, nothing for the rest of the scene.
/// </summary>
internal sealed class InterpolatedPoses
{
    private readonly List<InterpolatedPose> _poses = new();

    // Released poses, for the next objects to start moving: a broken ring's pieces then cost nothing.
    private readonly Stack<InterpolatedPose> _spare = new();

    private const int MaxSpare = 1024;

    public int Count => _poses.Count;

    /// <summary>Poses ready for <paramref name="count"/> objects moving at once, made now rather than when they start.</summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, MaxSpare);
        if (_poses.Capacity < count)
        {
            _poses.Capacity = count;
        }

        for (var i = _poses.Count + _spare.Count; i < count; i++)
        {
            _spare.Push(new InterpolatedPose());
        }
    }

    public void Add(Physics.Rigidbody body)
    {
        var pose = Track(body.Transform);
        pose.Body ??= body;
    }

    public void Remove(Physics.Rigidbody body)
    {
        if (body.Transform.Motion is not { } pose)
        {
            return;
        }

        if (pose.Body == body)
        {
            pose.Body = null;
        }

        Release(pose);
    }

    public void Mark(Transform transform) => Track(transform).Marks++;

    public void Unmark(Transform transform)
    {
        if (transform.Motion is not { } pose)
        {
            return;
        }

        pose.Marks = Math.Max(0, pose.Marks - 1);
        Release(pose);
    }

    /// <summary>Before a step's FixedUpdate: where everything starts from.</summary>
    public void BeginStep()
    {
        for (var i = 0; i < _poses.Count; i++)
        {
            _poses[i].BeginStep();
        }
    }

    /// <summary>After a step's physics: where everything got to.</summary>
    public void EndStep()
    {
        for (var i = 0; i < _poses.Count; i++)
        {
            _poses[i].EndStep();
        }
    }

    private InterpolatedPose Track(Transform transform)
    {
        if (transform.Motion is { } pose)
        {
            return pose;
        }

        if (_spare.TryPop(out pose))
        {
            pose.Reuse(transform);
            pose.Index = _poses.Count;
        }
        else
        {
            pose = new InterpolatedPose(transform) { Index = _poses.Count };
        }

        _poses.Add(pose);
        transform.Motion = pose;
        return pose;
    }

    private void Release(InterpolatedPose pose)
    {
        if (pose.InUse)
        {
            return;
        }

        var last = _poses[^1];
        _poses[pose.Index] = last;
        last.Index = pose.Index;
        _poses.RemoveAt(_poses.Count - 1);
        pose.Transform.Motion = null;
        if (_spare.Count < MaxSpare)
        {
            _spare.Push(pose);
        }
    }
}
