using System.Numerics;
using Quorvane.Common;
using Quorvane.Content;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.UI;

namespace Quorvane.Gameplay;

/// <summary>The tower: builds the level when enabled and turns under the player's drag.</summary>
public sealed class Steber : Behaviour
{
    public float dAngel;
    public float startPosX;
    public float curentPosX;
    public float deltaX;
    public bool isStart;
    public bool inputStatus = true;
    public Vector3 endPosition;
    public Camera? cam;
    public List<GameObject> levelObstacleList = new();
    public float speed;
    public float angel;
    public GameObject startPoint = null!;
    public GameObject endPoint = null!;
    public GameObject cylinder = null!;
    public ObstacleVariantData obstacles = new();
    public int obstCount = 5;
    public float space = 3;

    /// <summary>
    /// Rings that stand built below the ball. The shipped levels are shorter, so they are built whole when they start;
    /// a taller tower builds the rest as the ball falls, and a level start costs the same however tall it is.
    /// </summary>
    public const int RingsBuiltAhead = 64;

    // The pieces of the rings a power-mode fall breaks within their two seconds of flight, each a body: kept ready
    // with the level, so no break in play makes one.
    private const int BodiesKeptReady = 24 * RingLayout.SlotCount;

    // Enough to stay ahead of the fastest fall, few enough that no frame notices.
    private const int RingsBuiltPerFrame = 4;

    // The level's rings built so far, top first, and the first of them the ball has not yet been seen to pass.
    [NotCopied]
    private readonly List<Platfroms> _rings = new();
    private int _nextUnpassed;

    // The whole level is drawn when it starts, so a ring built later is the ring it would have been.
    [NotCopied]
    private RingPlan[] _plan = [];
    private int _built;
    private bool _goalBuilt;
    private int _ringsAhead = RingsBuiltAhead;

    public static event Action? OnGameStart;

    public static event Action<Vector3>? OnEndPositionCal;

    protected override void Awake() => cam = Camera.GetMain(World);

    protected override void OnEnable()
    {
        Ball.OnGameOver += DeactiveInput;
        LevelCreat();
        endPosition = new Vector3(0, -space * obstCount, 0);
        OnEndPositionCal?.Invoke(endPosition);
    }

    protected override void OnDisable() => Ball.OnGameOver -= DeactiveInput;

    protected override void Update()
    {
        if (inputStatus)
        {
            dAngel = angel - deltaX * speed;
        }
    }

    /// <summary>
    /// A ring sleeps until the ball may have passed it. Stacked top first, the passed rings lead the list, so a frame
    /// looks at one ring however tall the tower. This runs before any ring's LateUpdate (the tower is older than its
    /// rings), and a ring woken here makes its own check in its own turn, so it breaks in the frame it always did.
    /// </summary>
    protected override void LateUpdate()
    {
        var ball = Platfroms.ball;
        while (_nextUnpassed < _rings.Count)
        {
            var ring = _rings[_nextUnpassed];
            if (ring.GameObject.IsAlive && !ring.IsPassedBy(ball))
            {
                break;
            }

            ring.Wake();
            _nextUnpassed++;
        }

        if (!_goalBuilt)
        {
            BuildAhead(RingsBuiltPerFrame);
        }
    }

    /// <summary>Rings of the level built so far, the top one included; the level has <see cref="obstCount"/>.</summary>
    public int RingsBuilt => _built;

    public void LevelCreat()
    {
        Reset();
        Difficulty();
        World.KeepBodiesReady(BodiesKeptReady);

        // Every score the level can reach, made with the level rather than at the break that first shows it.
        NumberText.Prepare(0, Platfroms.MostPointsPerRing * obstCount);
        SpawnObject();
        SpawnSteber();
    }

    public void Reset()
    {
        var children = new List<GameObject>();
        foreach (var child in Transform.Children)
        {
            children.Add(child.GameObject);
        }

        foreach (var child in children)
        {
            World.DestroyImmediate(child);
        }

        // Rings broken off the tower live on a moment longer; they no longer matter to it.
        foreach (var ring in _rings)
        {
            ring.Wake();
        }

        _rings.Clear();
        _nextUnpassed = 0;
        _built = 0;
        _goalBuilt = false;
    }

    public Vector3 GetEndPosition() => GoalPosition;

    public void Pressed()
    {
        if (!inputStatus)
        {
            return;
        }

        startPosX = PointerViewportX();
    }

    public void Hold()
    {
        if (!inputStatus)
        {
            return;
        }

        if (!isStart)
        {
            isStart = true;
            OnGameStart?.Invoke();
            UIManager.I.OnePanelOFF(DisplayPanel.HomePanel);
        }

        curentPosX = PointerViewportX();
        deltaX = curentPosX - startPosX;
        Transform.Rotation = MathUtil.Yaw(dAngel);
    }

    public void Release()
    {
        if (!inputStatus)
        {
            return;
        }

        angel = dAngel;
        startPosX = 0;
        curentPosX = 0;
        deltaX = 0;
    }

    public void ActiveInput() => inputStatus = true;

    public void DeactiveInput() => inputStatus = false;

    internal static void ResetStatics()
    {
        OnGameStart = null;
        OnEndPositionCal = null;
    }

    private float PointerViewportX()
    {
        var pointer = World.Input.Position;
        return cam is not null ? cam.ScreenToViewportPoint(pointer).X : pointer.X / 1080f;
    }

    private void Difficulty()
    {
        var stage = StoredKeys.Stage.Read(World.Store);
        var tier = Gameplay.Difficulty.ForStage(stage);
        _ringsAhead = RingsBuiltAhead;
        if (World.Services.TryGet<TowerShape>(out var shape))
        {
            tier = new Gameplay.Difficulty.Tier(shape!.Rings, true, true, true);
            _ringsAhead = Math.Max(1, shape.RingsAhead);
        }

        obstCount = tier.RingCount;
        if (tier.Easy)
        {
            levelObstacleList.AddRange(obstacles.GetEasyList);
        }

        if (tier.Medium)
        {
            levelObstacleList.AddRange(obstacles.GetMediumList);
        }

        if (tier.Hard)
        {
            levelObstacleList.AddRange(obstacles.GetHardList);
        }
    }

    private void SpawnObject()
    {
        var world = World;
        Watch(world.Instantiate(startPoint, Transform.Position, Quaternion.Identity, Transform));
        if (_plan.Length < obstCount)
        {
            _plan = new RingPlan[obstCount];
        }

        for (var i = 1; i < obstCount; i++)
        {
            var k = world.Random.Range(0, levelObstacleList.Count);
            var yaw = world.Random.Range(0, 360);
            _plan[i] = new RingPlan(k, yaw);
        }

        _built = 1;
        BuildAhead(int.MaxValue);

        // Only once the first rings stand: a pool that cannot build them leaves the goal unpublished.
        endPosition = GoalPosition;
    }

    private Vector3 GoalPosition => new(0, -space * obstCount, 0);

    /// <summary>Builds rings down to <see cref="_ringsAhead"/> below the ball, at most <paramref name="most"/>, and the goal after the last.</summary>
    private void BuildAhead(int most)
    {
        var world = World;
        for (var n = 0; n < most && _built < obstCount && _rings.Count - _nextUnpassed < _ringsAhead; n++)
        {
            // In the tower's own frame: the tower may have turned since the level started.
            var plan = _plan[_built];
            Watch(world.InstantiateLocal(levelObstacleList[plan.Template], new Vector3(0, -space * _built, 0), MathUtil.Yaw(plan.Yaw), Transform));
            _built++;
        }

        if (_built == obstCount && !_goalBuilt)
        {
            _goalBuilt = true;
            world.InstantiateLocal(endPoint, GoalPosition, Quaternion.Identity, Transform);
        }
    }

    private void Watch(GameObject ring)
    {
        if (ring.GetComponent<Platfroms>() is { } platform)
        {
            platform.Sleep();
            _rings.Add(platform);
        }
    }

    private readonly record struct RingPlan(int Template, int Yaw);

    private void SpawnSteber()
    {
        var h = space * obstCount;
        var pole = World.Instantiate(cylinder, new Vector3(0, 5 - h * 0.5f, 0), Quaternion.Identity, Transform);
        pole.Transform.LocalScale = new Vector3(1.75f, h * 0.5f + 5, 1.75f);
    }
}
