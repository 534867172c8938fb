using System.Collections;
using System.Numerics;
using Quorvane.Audio;
using Quorvane.Common;
using Quorvane.Engine.Core;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Tweening;
using Quorvane.UI;

namespace Quorvane.Gameplay;

/// <summary>The player's piece: bounces on ring tops, smashes rings in power mode, ends the run.</summary>
public sealed class Ball : Behaviour
{
    private static readonly Color OpaqueBlack = new(0, 0, 0, 1);

    public Vector3 originalScale;
    public Rigidbody rb = null!;
    public MeshRenderer renderer = null!;
    public Material material = null!;
    public bool isLevelComplete;
    public bool isPowerOn;
    public bool stopCollidingTwice;
    public float bouncyness;
    public float shadowDuration = 2;
    public float minVelocity = 1;
    public GameObject ballShadow = null!;

    /// <summary>What a landing leaves a copy of, in the shadow's colour; the shadow itself when null.</summary>
    public GameObject? splashMark;

    // A mark lasts three seconds and the ball lands about twice a second: the most ever alive, with room to spare.
    private const int MarksKeptReady = 16;
    public ParticleSystem ballEffect = null!;
    public GameObject trailFX = null!;
    public TrailRenderer trailRenderer = null!;

    /// <summary>Pieces in the ball's colour flung out when the run is lost.</summary>
    public ParticleSystem? shatter;

    /// <summary>A short ring of sparks when power mode starts.</summary>
    public ParticleSystem? powerBurst;

    public static event Action? OnGameOver;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>()!;
        renderer = GetComponent<MeshRenderer>()!;
        material = renderer.Material;
    }

    protected override void Start()
    {
        originalScale = Transform.LocalScale;
        if (splashMark is not null)
        {
            World.KeepCopiesReady(splashMark, MarksKeptReady);
        }
    }

    protected override void Update()
    {
        if (isLevelComplete)
        {
            return;
        }

        var v = rb.Velocity;
        if (v.Y <= -minVelocity)
        {
            rb.Velocity = new Vector3(0, -minVelocity, 0);
            if (isPowerOn)
            {
                return;
            }

            isPowerOn = true;
            trailFX.SetActive(true);
            trailRenderer.GameObject.SetActive(false);
            powerBurst?.Play();
        }

        BallScaleEffect();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isLevelComplete || !collision.GameObject.CompareTag(Tags.Ground))
        {
            return;
        }

        var n = collision.GetContact(0).Normal;
        if (MathF.Abs(n.X) >= 0.9f || n.Y < -0.1f)
        {
            return;
        }

        if (isPowerOn)
        {
            DestoryPlaytform(collision.Collider);
        }

        Jump();
        BallCollideColorSpwan(collision);
        ballEffect.Play();
        if (!stopCollidingTwice)
        {
            stopCollidingTwice = true;
            SoundManager.I.PlaySound(SoundType.JumpSound);
        }

        isPowerOn = false;
    }

    /// <summary>
    /// A contact that began on an edge, too steep to land on, lands once the tower turns a top face under the ball;
    /// a ball already sent up is past it.
    /// </summary>
    protected override void OnCollisionStay(Collision collision)
    {
        if (rb.Velocity.Y <= 0f)
        {
            OnCollisionEnter(collision);
        }
    }

    protected override void OnCollisionExit(Collision collision) => stopCollidingTwice = false;

    public void CollideEnemy(Collider hazard)
    {
        if (isPowerOn)
        {
            DestoryPlaytform(hazard);
            Jump();
        }
        else
        {
            GameOver();
        }
    }

    public void CollideEndPlatFrom()
    {
        isLevelComplete = true;
        Transform.LocalScale = originalScale;
        SoundManager.I.PlaySound(SoundType.LevelCompleteSound);
    }

#pragma warning disable IDE1006 // the game's own names, kept as they are written
    public void watchVideoToContinue() => StartCoroutine(Continue());
#pragma warning restore IDE1006

    public void SetColor()
    {
        var c = renderer.Material.Color;
        var shadow = ballShadow.GetComponent<SpriteRenderer>();
        if (shadow is not null)
        {
            shadow.Color = c;
        }

        ballEffect.Material.Color = c;
        var fx = trailFX.GetComponent<ParticleSystem>();
        if (fx is not null)
        {
            fx.Material.Color = c;
        }

        trailRenderer.Material.Color = c;
        if (shatter is not null)
        {
            shatter.Material.Color = c;
        }
    }

    public void SetBallColor(Color color)
    {
        foreach (var m in renderer.Materials)
        {
            if (!m.Color.Approximately(OpaqueBlack))
            {
                m.Color = color;
            }
        }
    }

    internal static void ResetStatics() => OnGameOver = null;

    private void Jump() => rb.Velocity = new Vector3(0, bouncyness, 0);

    private void DestoryPlaytform(Collider c)
    {
        c.Transform.Parent?.GameObject.GetComponent<Platfroms>()?.DestoryObject(material);
        trailFX.SetActive(false);
        trailRenderer.GameObject.SetActive(true);
        SoundManager.I.MyVibrate();
    }

    private void BallCollideColorSpwan(Collision collision)
    {
        var hit = collision.GameObject;
        var mark = World.Instantiate(splashMark ?? ballShadow, ballShadow.Transform.Position, ballShadow.Transform.Rotation, hit.Transform);
        var p = collision.GetContact(0).Point;
        mark.Transform.Position = new Vector3(p.X, hit.Transform.Position.Y + 0.18f, p.Z);
        var sprite = mark.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            // The ball's own shadow is not drawn; its marks are, in its colour.
            if (ballShadow.GetComponent<SpriteRenderer>() is { } shadow)
            {
                sprite.Color = shadow.Color;
            }

            sprite.Enabled = true;
            sprite.TweenAlpha(0, shadowDuration).SetDelay(1);
        }

        World.Destroy(mark, shadowDuration + 1);
    }

    private void BallScaleEffect()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, MathF.Abs(rb.Velocity.Y / 40f) + 0.3f, s.Z);
    }

    private void GameOver()
    {
        if (isLevelComplete)
        {
            return;
        }

        isLevelComplete = true;
        OnGameOver?.Invoke();
        UIManager.I.GameOver();
        ballEffect.Play();
        shatter?.Play();
        renderer.Enabled = false;
        rb.IsKinematic = true;
        SoundManager.I.PlaySound(SoundType.GameOverSound);
    }

    /// <summary>The run was lost on this ball and it has not been revived: hidden and frozen.</summary>
    public bool IsLost => isLevelComplete && !renderer.Enabled && rb.IsKinematic;

    /// <summary>A ball that replaces a lost one (a skin chosen behind the loss panel) waits hidden and frozen too.</summary>
    public void TakeLossFrom(Ball lost)
    {
        if (!lost.IsLost)
        {
            return;
        }

        isLevelComplete = true;
        renderer.Enabled = false;
        rb.IsKinematic = true;
        trailRenderer.GameObject.SetActive(false);
    }

    private IEnumerator Continue()
    {
        trailRenderer.GameObject.SetActive(false);
        Transform.Position += new Vector3(0, 5, 0);
        isLevelComplete = false;
        renderer.Enabled = true;
        yield return new WaitForSeconds(1);
        rb.IsKinematic = false;
        isPowerOn = true;
        trailFX.SetActive(true);
    }
}
