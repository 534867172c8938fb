using System.Numerics;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Input;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scenes;
using Quorvane.Engine.Sequences;
using Quorvane.Engine.Storage;
using Quorvane.Engine.Tweening;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Core;

/// <summary>
/// The running engine as game code sees it: create, copy, destroy, find, load, post, and its systems. The work is
/// done by one collaborator per responsibility; one frame reads top to bottom in <see cref="FrameLoop"/>.
/// </summary>
public sealed class World
{
    /// <summary>Room for the destroyed copies of a template at first (see <see cref="CopyPool"/>).</summary>
    internal const int RecycledRoom = CopyPool.RecycledRoom;

    private readonly ObjectRegistry _registry = new();
    private readonly PhaseLists _phases;
    private readonly Construction _construction;
    private readonly CopyPool _pool;
    private readonly Destroyer _destroyer;
    private readonly Scheduler _scheduler;
    private readonly SceneLoading _sceneLoading;
    private readonly FrameLoop _frame;

    public World(IKeyValueStore store, Log log, int? seed = null)
    {
        Store = store;
        Log = log;
        Random = seed is { } s ? new GameRandom(s) : new GameRandom();
        Sequences = new SequenceRunner(Time);
        Scenes = new SceneManager();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(Time);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);

        _phases = new PhaseLists(this);
        _construction = new Construction(this, _phases);
        _pool = new CopyPool(this, _registry);
        _destroyer = new Destroyer(this, _registry, _phases, _pool);
        _scheduler = new Scheduler(Time, Log, _destroyer);
        _sceneLoading = new SceneLoading(this, _construction, _destroyer, _scheduler);
        _frame = new FrameLoop(this, _registry, _phases, _construction, _destroyer, _scheduler, _sceneLoading);
    }

    public Time Time { get; } = new();

    /// <summary>The outside services the host handed in (see <see cref="ServiceRegistry"/>).</summary>
    public ServiceRegistry Services { get; } = new();

    public Log Log { get; }

    public IKeyValueStore Store { get; }

    public GameRandom Random { get; }

    public PointerInput Input { get; } = new();

    /// <summary>Input events not yet taken: the source adds to it each frame, the frame takes them in order.</summary>
    public InputEventQueue InputEvents { get; } = new();

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>What this world draws; made by the renderer side on first use.</summary>
    internal Rendering.RenderRegistry? RenderRegistry { get; set; }

    /// <summary>Objects drawn between their last two fixed-step poses.</summary>
    internal InterpolatedPoses Motion { get; } = new();

    public TweenRunner Tweens { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    /// <summary>Where the frame is drawn (the window backend); null headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Where input events and focus come from each frame; null leaves the input to what tests write or queue.</summary>
    public IInputSource? InputSource { get; set; }

    public IReadOnlyList<GameObject> Objects => _registry.Objects;

    /// <summary>Let a fault in a behaviour escape instead of logging it (for engine tests that expect one).</summary>
    public bool RethrowFaults { get; set; }

    public bool HasFocus => _frame.HasFocus;

    // ---------- creation ----------

    /// <summary>A new, active root object of the current scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = _registry.Create(name, this);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> as one construction: objects and components made inside it get their Awake
    /// and OnEnable only when it ends, object by object in creation order.
    /// </summary>
    public void Build(Action build) => _construction.Build(build);

    public GameObject Instantiate(GameObject template) => Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    public GameObject Instantiate(GameObject template, Transform? parent) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, worldSpace: false);

    /// <summary>Copies the template's whole tree at a world position and rotation, under an optional parent.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, position, rotation, parent, worldSpace: true);

    /// <summary>Copies the template's whole tree under <paramref name="parent"/> at a pose in the parent's own frame.</summary>
    public GameObject InstantiateLocal(GameObject template, Vector3 localPosition, Quaternion localRotation, Transform parent) =>
        Instantiate(template, localPosition, localRotation, parent, worldSpace: false);

    private GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        // As Build, without a closure: copies made every landing allocate no delegate.
        GameObject copy;
        _construction.Enter();
        try
        {
            copy = _pool.Copy(template);
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, false);
            }

            if (worldSpace)
            {
                copy.Transform.Position = position;
                copy.Transform.Rotation = rotation;
            }
            else
            {
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
            }
        }
        finally
        {
            _construction.Leave();
        }

        _construction.AwakeIfOutermost();
        return copy;
    }

    /// <summary>
    /// Makes sure the next <paramref name="copies"/> copies of a template that recycles its copies reuse kept ones, so
    /// that many alive at once cost nothing more when play gets there: the copies are made now and kept at once.
    /// Only for templates without behaviours, whose copies nothing but the world sees being made and put away.
    /// </summary>
    public void KeepCopiesReady(GameObject template, int copies) => _pool.KeepCopiesReady(template, copies);

    /// <summary>
    /// Keeps <paramref name="count"/> spare bodies, each with the drawn pose a moving body needs, for the next
    /// <c>AddComponent&lt;Rigidbody&gt;</c> calls of a burst (a ring's pieces as it breaks): made once, ahead of the
    /// burst, and handed back whenever the objects that took them are reused.
    /// </summary>
    public void KeepBodiesReady(int count) => _pool.KeepBodiesReady(count);

    // ---------- destruction ----------

    /// <summary>Destroys at the end of this frame.</summary>
    public void Destroy(GameObject? target) => _destroyer.Destroy(target);

    /// <summary>Destroys once <paramref name="seconds"/> of game time have passed.</summary>
    public void Destroy(GameObject? target, float seconds)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        _scheduler.DestroyLater(target, seconds);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(GameObject? target) => _destroyer.DestroyImmediate(target);

    /// <summary>Destroys one component now (not its object).</summary>
    public void DestroyImmediate(Component component) => _destroyer.DestroyImmediate(component);

    /// <summary>Destroys every object, kept ones too, so their OnDestroy can finish what they owe (the app is closing).</summary>
    public void DestroyAll()
    {
        _destroyer.DestroyRoots(keepKept: false);
        _scheduler.ForgetDestroys();
        _destroyer.ForgetDeferred();
        _destroyer.Compact();
    }

    // ---------- queries ----------

    /// <summary>The first active live object with this tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag) => _registry.FindWithTag(tag);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => _registry.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => _registry.FindObjectsOfType<T>(includeInactive);

    public GameObject? Find(string name) => _registry.Find(name);

    // ---------- scenes ----------

    /// <summary>Replaces the current scene now; hosts use it for the first scene.</summary>
    public void LoadSceneNow(int buildIndex) => _sceneLoading.LoadNow(buildIndex);

    /// <summary>Keeps a root object when the next scenes load.</summary>
    public void DontDestroyOnLoad(GameObject target) => SceneLoading.KeepAcrossLoads(target);

    // ---------- the frame ----------

    /// <summary>
    /// Runs <paramref name="work"/> on the frame loop, from any thread: in the next frame, after input, before Start and
    /// Update, in the order posted. A failing item is logged like a failing behaviour call; the rest still run.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _scheduler.Post(work);
    }

    /// <summary>Hears every frame begin and end (a run being recorded); null for none.</summary>
    public IFrameWatcher? FrameWatcher { get; set; }

    /// <summary>How many posted items each frame runs (a recording's or a replay's); null runs all that have come.</summary>
    public IPostedWorkPacing? PostedWorkPacing
    {
        get => _scheduler.Pacing;
        set => _scheduler.Pacing = value;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta) => _frame.Tick(realDelta);

    /// <summary>
    /// Tells the behaviours at once that the focus changed, between frames: a paused window runs no frame, and what
    /// a behaviour does on a change of focus (the reminder) must not wait for one. The next frame does not tell again.
    /// </summary>
    public void FocusChanged(bool focus) => _frame.FocusChanged(focus);

    /// <summary>
    /// The app is closing: focus is lost first, as when the player switches away (so what a behaviour does then, it
    /// does at close too); then every behaviour hears that the app quits and the work posted until then runs (an
    /// outside service's last answer, what the quit handlers left), all while the scene is still whole; then every
    /// object is destroyed.
    /// </summary>
    public void Close()
    {
        _frame.LoseFocusAtClose();
        _phases.ForEachActive(static (b, _) => b.InvokeApplicationQuit(), 0);
        _scheduler.RunAllPosted();
        DestroyAll();
    }

    // ---------- what objects, components and the cloner tell the world ----------

    internal void ComponentAdded(Component c, int indexOnObject) => _construction.ComponentAdded(c, indexOnObject);

    internal void ActiveChanged(GameObject go, bool active) => _construction.ActiveChanged(go, active);

    internal void RefreshEnabled(Behaviour b) => _construction.RefreshEnabled(b);

    internal void Slept(Behaviour b) => _phases.Slept(b);

    internal void Woken(Behaviour b) => _phases.Woken(b);

    /// <summary>Keeps a destroyed component for the next AddComponent of its kind (see <see cref="CopyPool.KeepSpare"/>).</summary>
    internal void KeepSpare(Component c) => _pool.KeepSpare(c);

    /// <summary>A kept component of kind <typeparamref name="T"/> with a new one's state, or null.</summary>
    internal T? TakeSpare<T>()
        where T : Component, new() => _pool.TakeSpare<T>();

    /// <summary>One object of a reused tree joins the world again, as <see cref="CreateObject"/> would add it.</summary>
    internal void Renew(GameObject go, GameObject source, GameObject? parent) => _registry.Renew(go, source, parent);
}
