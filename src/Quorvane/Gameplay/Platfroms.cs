using System.Numerics;
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.UI;

namespace Quorvane.Gameplay;

/// <summary>A ring of the tower: breaks once the ball is clearly below it, scores and flies apart.</summary>
public sealed class Platfroms : Behaviour
{
    public static GameObject? ball;

    public bool isAlreadyDestroy;
    public bool isDestory;
    /// <summary>What a ring the ball never touched on its way down scores.</summary>
    public const int MostPointsPerRing = 4;

    public int maxScore = MostPointsPerRing;
    public float ballOffSet = 2;
    public Vector3 force;
    public Vector3 torque;
    public float destroyConuter = 2;

    public static event Action<int>? OnObjectDestory;

    protected override void Start() => ball = UIManager.I.startPoitionTransfrom;

    protected override void LateUpdate()
    {
        if (!isAlreadyDestroy && IsPassedBy(ball))
        {
            isAlreadyDestroy = true;
            DestoryObject(null);
        }

        if (isAlreadyDestroy)
        {
            // Nothing left to watch for.
            Sleep();
        }
    }

    /// <summary>The ball is clearly below the ring, the point where the ring breaks.</summary>
    public bool IsPassedBy(GameObject? ball) => GameObject.Alive(ball) && ball!.Transform.Position.Y + ballOffSet < Transform.Position.Y;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player) && maxScore >= 2)
        {
            maxScore--;
        }
    }

    public void DestoryObject(Material? targetMat)
    {
        if (isDestory)
        {
            return;
        }

        isDestory = true;
        GetComponent<RingDebris>()?.Wake();
        Transform.SetParent(null, worldPositionStays: true);

        // Adding bodies leaves the children as they are, so they are walked in place.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            if (go.GetComponent<Rigidbody>() is not null)
            {
                // A template error: the break stops here, before the points.
                GameLog.Error($"Ring segment '{go.Name}' already has a rigid body");
                return;
            }

            var body = go.AddComponent<Rigidbody>();
            body.AddRelativeForce(force, ForceMode.Impulse);
            body.AddRelativeTorque(torque, ForceMode.Impulse);
            if (targetMat is not null)
            {
                var renderer = go.GetComponent<MeshRenderer>();
                if (renderer is null)
                {
                    GameLog.Error($"Ring segment '{go.Name}' has no renderer");
                    return;
                }

                renderer.SharedMaterial = targetMat;
            }
        }

        UIManager.I.Score = UIManager.I.Score + maxScore;
        OnObjectDestory?.Invoke(maxScore);
        SoundManager.I.PlaySound(SoundType.DestroySound);
        World.Destroy(GameObject, destroyConuter);
    }

    internal static void ResetStatics()
    {
        ball = null;
        OnObjectDestory = null;
    }
}
