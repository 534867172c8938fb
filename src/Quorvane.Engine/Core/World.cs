using System.Collections.Concurrent;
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
/// The running engine: every live object, its systems and the frame loop.
/// One frame (<see cref="Tick"/>): time; input and focus; Start; fixed steps with physics; Update, waits, tweens;
/// LateUpdate; render and end-of-frame waits; deferred destroys and a pending scene load; the store commit.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();

    // The same behaviours, in the same order, cut down to those that override each per-frame callback: a tower of
    // rings that only look once per frame is not visited three times.
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _addedDuringPhase = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<(GameObject Target, int Life)> _destroyAtFrameEnd = new();
    private readonly List<(GameObject Target, int Life, double Due)> _destroyLater = new();
    private readonly List<GameObject> _awakeQueue = new();
    private readonly List<LoadOperation> _loadsDone = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Stack<List<GameObject>> _spareLists = new();

    // Room for a whole ring with its marks, so a break never grows one in play.
    private const int SpareListSize = 256;

    private long _nextId = 1;
    private int _buildDepth;
    private bool _iterating;

    // The phase list being walked and the index of the behaviour being called, so a behaviour woken mid-phase
    // lands on the right side of it.
    private List<Behaviour>? _phaseList;
    private int _phaseIndex;
    private bool _sleepersListed;
    private bool _hadFocus = true;
    private bool _focusReported;
    private int _destroyedSinceCompact;

    /// <summary>Destroyed copies kept for reuse per source: more than a few seconds' worth of splash marks.</summary>
    private const int MaxRecycled = 32;

    /// <summary>Destroyed trees kept per source: a whole level's rings of one kind, the tallest a test builds.</summary>
    private const int MaxRecycledTrees = 2048;

    /// <summary>Room for the destroyed copies of a template at first: a level's copies of one ring template, about.</summary>
    internal const int RecycledRoom = 32;

    // Destroyed trees wait here until the next sweep: until then the per-frame lists may still hold their behaviours.
    // At its full size at once: a level load hands it every ring, and growing it would allocate in play.
    private readonly List<(GameObject Copy, GameObject Source)> _treesToRecycle = new(MaxRecycledTrees);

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

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Let a fault in a behaviour escape instead of logging it (for engine tests that expect one).</summary>
    public bool RethrowFaults { get; set; }

    public bool HasFocus => _hadFocus;

    // ---------- creation ----------

    /// <summary>A new, active root object of the current scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this, _nextId++);
        go.InObjectList = true;
        _objects.Add(go);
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
    public void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            AwakeQueued();
        }
    }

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
        _buildDepth++;
        try
        {
            copy = template.Recycled is { Count: > 0 } recycled ? Reuse(recycled.Pop(), template) : ObjectCloner.Clone(template, this);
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
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            AwakeQueued();
        }

        return copy;
    }

    // ---------- destruction ----------

    /// <summary>Destroys at the end of this frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target is null || !target.IsAlive || target.DestroyQueued)
        {
            return;
        }

        if (target.IsTemplate)
        {
            target.MarkDestroyed();
            return;
        }

        target.DestroyQueued = true;
        _destroyAtFrameEnd.Add((target, target.Life));
    }

    /// <summary>Destroys once <paramref name="seconds"/> of game time have passed.</summary>
    public void Destroy(GameObject? target, float seconds)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        _destroyLater.Add((target, target.Life, Time.GameTime + seconds));
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public void DestroyImmediate(GameObject? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        // Callbacks may destroy more in turn, so each pass takes its own list from the spares.
        var all = _spareLists.Count > 0 ? _spareLists.Pop() : new List<GameObject>(SpareListSize);
        Collect(target, all);

        // Everything becomes inactive first, so no callback sees a half-destroyed tree as active.
        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    b.InvokeOnDisable();
                }
            }
        }

        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
                {
                    b.InvokeOnDestroy();
                }
            }
        }

        foreach (var go in all)
        {
            foreach (var c in go.ComponentList)
            {
                if (!c.IsDestroyed)
                {
                    c.IsDestroyed = true;
                    c.Detached(this);
                }
            }

            go.SetActiveInHierarchyRaw(false);
            go.MarkDestroyed();
        }

        target.Transform.Parent?.Unlink(target.Transform);
        foreach (var go in all)
        {
            if (go.CopiedFrom is not { IsAlive: true } source)
            {
                continue;
            }

            if (ObjectCloner.CanReuse(go, source))
            {
                Recycle(go, source);
            }
            else if (ObjectCloner.CanReuseTree(go, source))
            {
                _treesToRecycle.Add((go, source));
            }
        }

        _destroyedSinceCompact += all.Count;
        all.Clear();
        _spareLists.Push(all);
    }

    /// <summary>
    /// Makes sure the next <paramref name="copies"/> copies of a template that recycles its copies reuse kept ones, so
    /// that many alive at once cost nothing more when play gets there: the copies are made now and kept at once.
    /// Only for templates without behaviours, whose copies nothing but the world sees being made and put away.
    /// </summary>
    public void KeepCopiesReady(GameObject template, int copies)
    {
        ArgumentNullException.ThrowIfNull(template);
        copies = Math.Min(copies, MaxRecycled);
        var ready = template.Recycled?.Count ?? 0;
        if (ready >= copies)
        {
            return;
        }

        if (!template.RecyclesCopies || template.GetComponentsInChildren<Behaviour>(includeInactive: true).Count > 0)
        {
            throw new ArgumentException($"'{template.Name}' does not recycle its copies, or has behaviours to wake", nameof(template));
        }

        for (var i = ready; i < copies; i++)
        {
            DestroyImmediate(ObjectCloner.Clone(template, this));
        }
    }

    /// <summary>
    /// Keeps <paramref name="count"/> spare bodies, each with the drawn pose a moving body needs, for the next
    /// <c>AddComponent&lt;Rigidbody&gt;</c> calls of a burst (a ring's pieces as it breaks): made once, ahead of the
    /// burst, and handed back whenever the objects that took them are reused.
    /// </summary>
    public void KeepBodiesReady(int count)
    {
        var spares = SparesOf(typeof(Physics.Rigidbody));
        count = Math.Min(count, MaxSpareComponents);
        while (spares.Count < count)
        {
            spares.Push(new Physics.Rigidbody { IsDestroyed = true });
        }

        Motion.Reserve(Motion.Count + spares.Count);
    }

    private void Recycle(GameObject go, GameObject source)
    {
        // Made with the first copy (see ObjectCloner), so a copy's source always has one.
        var recycled = source.Recycled!;
        if (recycled.Count >= MaxRecycled)
        {
            return;
        }

        // A new copy has no tweens; this one's must not come back to life with it.
        Tweens.Forget(go);
        recycled.Push(go);
    }

    private GameObject Reuse(GameObject go, GameObject source)
    {
        // Out of the object list at once, to join it again at the end: creation order is the list's order. A recent
        // copy sits near the end, so the search is short. A reused tree was swept out of it before it was kept.
        if (go.InObjectList && _objects.LastIndexOf(go) is var at and >= 0)
        {
            _objects.RemoveAt(at);
            _destroyedSinceCompact--;
        }

        ObjectCloner.Refill(source, go, this);
        return go;
    }

    /// <summary>Spare components per kind, the most kept of one kind: a few levels' worth of broken rings' bodies.</summary>
    private const int MaxSpareComponents = 512;

    private readonly Dictionary<Type, Stack<Component>> _spareComponents = new();

    /// <summary>
    /// Keeps a destroyed component that nothing lists any more (one let go by a reused tree) for the next
    /// <see cref="GameObject.AddComponent{T}"/> of its kind, when a new one's state can be given to it in full.
    /// </summary>
    internal void KeepSpare(Component c)
    {
        if (!c.IsDestroyed || !ObjectCloner.CanMakeNew(c))
        {
            return;
        }

        var spares = SparesOf(c.GetType());
        if (spares.Count < MaxSpareComponents)
        {
            spares.Push(c);
        }
    }

    private Stack<Component> SparesOf(Type type)
    {
        if (!_spareComponents.TryGetValue(type, out var spares))
        {
            spares = new Stack<Component>();
            _spareComponents[type] = spares;
        }

        return spares;
    }

    private static void LetGoOfExtras(GameObject copy, GameObject source)
    {
        copy.LetGoOfExtras(source);
        var children = source.Transform.ChildCount;
        for (var i = 0; i < children; i++)
        {
            LetGoOfExtras(copy.Transform.GetChild(i).GameObject, source.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>A kept component of kind <typeparamref name="T"/> with a new one's state, or null.</summary>
    internal T? TakeSpare<T>()
        where T : Component, new()
    {
        if (_spareComponents.Count == 0 || !_spareComponents.TryGetValue(typeof(T), out var spares) || spares.Count == 0)
        {
            return null;
        }

        var c = (T)spares.Pop();
        ObjectCloner.MakeNew(c);
        return c;
    }

    /// <summary>One object of a reused tree joins the world again, as <see cref="CreateObject"/> would add it.</summary>
    internal void Renew(GameObject go, GameObject source, GameObject? parent)
    {
        go.BeginNewTreeLife(source, _nextId++, parent);
        go.InObjectList = true;
        _objects.Add(go);
    }

    /// <summary>Destroys one component now (not its object).</summary>
    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                b.InvokeOnDisable();
            }

            if (b.Awoken)
            {
                b.InvokeOnDestroy();
            }
        }

        component.IsDestroyed = true;
        component.Detached(this);
        component.GameObject.RemoveComponentLink(component);
        _destroyedSinceCompact++;
    }

    /// <summary>Keeps a root object when the next scenes load.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.KeptAcrossLoads = true;
    }

    // ---------- queries ----------

    /// <summary>The first active live object with this tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy))
            {
                var c = go.GetComponent<T>();
                if (c is not null && (includeInactive || c is not Behaviour b || b.Enabled))
                {
                    return c;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy))
            {
                foreach (var c in go.ComponentList)
                {
                    if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled))
                    {
                        list.Add(t);
                    }
                }
            }
        }

        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    // ---------- scenes ----------

    /// <summary>Replaces the current scene now; hosts use it for the first scene.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var (name, build) = Scenes.Get(buildIndex);
        DestroyRoots(keepKept: true);
        _destroyLater.RemoveAll(d => !d.Target.IsAlive);
        Compact();
        Scenes.ActiveScene = new Scene(buildIndex, name);
        Scenes.LoadCount++;
        Build(() => build(this));
    }

    /// <summary>
    /// The app is closing: focus is lost first, as when the player switches away (so what a behaviour does then, it
    /// does at close too); then every behaviour hears that the app quits and the work posted until then runs (an
    /// outside service's last answer, what the quit handlers left), all while the scene is still whole; then every
    /// object is destroyed.
    /// </summary>
    public void Close()
    {
        if (_focusReported && _hadFocus)
        {
            ReportFocus(false);
        }

        ForEachActive(static (b, _) => b.InvokeApplicationQuit(), 0);
        RunPosted();
        DestroyAll();
    }

    /// <summary>
    /// Tells the behaviours at once that the focus changed, between frames: a paused window runs no frame, and what
    /// a behaviour does on a change of focus (the reminder) must not wait for one. The next frame does not tell again.
    /// </summary>
    public void FocusChanged(bool focus)
    {
        if (_focusReported && focus != _hadFocus)
        {
            ReportFocus(focus);
        }
    }

    private void ReportFocus(bool focus)
    {
        _hadFocus = focus;
        ForEachActive(static (b, f) => b.InvokeApplicationFocus(f), focus);
    }

    /// <summary>Destroys every object, kept ones too, so their OnDestroy can finish what they owe (the app is closing).</summary>
    public void DestroyAll()
    {
        DestroyRoots(keepKept: false);
        _destroyLater.Clear();
        _destroyAtFrameEnd.Clear();
        Compact();
    }

    // ---------- the frame ----------

    /// <summary>
    /// Runs <paramref name="work"/> on the frame loop, from any thread: in the next frame, after input, before Start and
    /// Update, in the order posted. A failing item is logged like a failing behaviour call; the rest still run.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        // 1. Time.
        Time.BeginFrame(realDelta);

        // 2. Input and focus. The first frame reports focus gained, as an app that has just come to the front.
        if (!_focusReported)
        {
            _focusReported = true;
            ReportFocus(true);
        }

        if (InputSource is not null)
        {
            InputSource.Poll(InputEvents);
            if (InputSource.HasFocus != _hadFocus)
            {
                ReportFocus(InputSource.HasFocus);
            }
        }

        Input.Consume(InputEvents, realDelta);
        Ui.ProcessFocus(Input);
        Ui.ProcessPointer(Input);
        Ui.ProcessBack(Input);

        // 2b. Work posted from other threads (an outside service's answer), before anything reacts this frame.
        RunPosted();

        // 3. Start, also for behaviours created while starting.
        RunStarts();

        // 4. Fixed steps at 50 Hz on game time.
        Time.FixedTime += Time.DeltaTime;
        while (Time.FixedTime >= Time.FixedDeltaTime)
        {
            Time.FixedTime -= Time.FixedDeltaTime;
            Time.EnterFixedStep();
            try
            {
                Motion.BeginStep();
                ForEachStarted(_fixedUpdaters, FrameCallbacks.FixedUpdate);
                Physics.Step(Time.FixedDeltaTime);
                Motion.EndStep();
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }

        // 5. Update, then waits, then tweens.
        ForEachStarted(_updaters, FrameCallbacks.Update);
        Sequences.RunUpdateWaits();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Update();

        // 6. LateUpdate.
        ForEachStarted(_lateUpdaters, FrameCallbacks.LateUpdate);

        // 7. Render, then end-of-frame waits.
        Renderer?.RenderFrame(this);
        Sequences.RunEndOfFrame();

        // 8. Deferred destroys, then a pending scene load.
        RunDestroys();
        if (Scenes.TakePending(_loadsDone) is { } index)
        {
            LoadSceneNow(index);
            foreach (var op in _loadsDone)
            {
                op.Complete();
            }

            _loadsDone.Clear();
        }

        Input.EndFrame();
        // Every list skips what was destroyed, so a few leftovers wait: a splash mark gone does not sweep a tall
        // tower's thousands of objects.
        if (_destroyedSinceCompact > 64 + (_objects.Count >> 4))
        {
            Compact();
        }

        // Last, so the batch holds the whole frame: the file then always matches the end of some frame.
        Store.Commit();
    }

    // ---------- lifecycle plumbing ----------

    internal void ComponentAdded(Component c, int indexOnObject)
    {
        var go = c.GameObject;
        c.Attached(this);
        if (c is not Behaviour b)
        {
            return;
        }

        b.Order = (go.Id << 8) + Math.Min(indexOnObject, 255);
        b.Listed = true;
        if (_iterating)
        {
            _addedDuringPhase.Add(b);
        }
        else
        {
            InsertSorted(b);
        }

        if (_buildDepth > 0)
        {
            if (!go.DestroyQueued && (_awakeQueue.Count == 0 || _awakeQueue[^1] != go))
            {
                _awakeQueue.Add(go);
            }
        }
        else if (go.ActiveInHierarchy)
        {
            WakeAndEnable(b);
        }
    }

    internal void ActiveChanged(GameObject go, bool active)
    {
        if (_buildDepth > 0 && active)
        {
            return; // the build's awake pass handles it
        }

        foreach (var c in go.ComponentList)
        {
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                WakeAndEnable(b);
            }
            else if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                b.InvokeOnDisable();
            }
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy || b.IsDestroyed)
        {
            return;
        }

        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            b.InvokeOnEnable();
            QueueStart(b);
        }
        else if (!b.Enabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            b.InvokeOnDisable();
        }
    }

    private void WakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
        }

        if (b.Enabled && !b.EnabledCalled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
        {
            b.EnabledCalled = true;
            b.InvokeOnEnable();
            QueueStart(b);
        }
    }

    private void QueueStart(Behaviour b)
    {
        if (!b.Started)
        {
            _startQueue.Add(b);
        }
    }

    private void AwakeQueued()
    {
        // Awake may create more objects; they join the queue and wake in turn.
        for (var i = 0; i < _awakeQueue.Count; i++)
        {
            var go = _awakeQueue[i];
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }

            for (var k = 0; k < go.Components.Count; k++)
            {
                if (go.Components[k] is Behaviour b && !b.IsDestroyed && go.ActiveInHierarchy)
                {
                    WakeAndEnable(b);
                }
            }
        }

        _awakeQueue.Clear();
    }

    private void RunPosted()
    {
        // Only what was posted before this point: work posting more work runs it next frame, never in a loop.
        if (_posted.IsEmpty)
        {
            return;
        }

        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error($"Posted work failed: {e}");
            }
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var b in _startBatch)
            {
                if (!b.Started && b.IsActiveAndEnabled && b.EnabledCalled)
                {
                    b.Started = true;
                    b.InvokeStart();
                }
            }
        }
    }

    private void ForEachStarted(List<Behaviour> list, FrameCallbacks phase)
    {
        if (_sleepersListed)
        {
            DropSleepers();
        }

        _iterating = true;
        _phaseList = list;
        _phaseIndex = 0;
        try
        {
            // One guarded region for the whole pass, entered again after a fault: the pass goes on with the next.
            while (true)
            {
                try
                {
                    for (; _phaseIndex < list.Count; _phaseIndex++)
                    {
                        var b = list[_phaseIndex];
                        if (b.Started && b.EnabledCalled && !b.IsDestroyed && !b.IsSleeping)
                        {
                            b.RunFrameCallback(phase);
                        }
                    }

                    break;
                }
                catch (Exception e) when (!RethrowFaults)
                {
                    list[_phaseIndex].ReportFault(phase.ToString(), e);
                    _phaseIndex++;
                }
            }
        }
        finally
        {
            _iterating = false;
            _phaseList = null;
            MergeAdded();
        }
    }

    internal void Slept(Behaviour b)
    {
        // Taken out of the lists before the next phase, all at once: a tower of rings falling asleep while it is
        // built pays one sweep, not one shift of the lists per ring.
        if (b.Listed)
        {
            _sleepersListed = true;
        }
    }

    internal void Woken(Behaviour b)
    {
        if (b.Listed)
        {
            return; // not swept out yet
        }

        b.Listed = true;
        ListFrameCallbacks(b, duringPhase: true);
    }

    /// <summary>Puts <paramref name="b"/> in the list of each per-frame callback its type overrides.</summary>
    private void ListFrameCallbacks(Behaviour b, bool duringPhase)
    {
        var callbacks = ComponentKind.Of(b.GetType()).Callbacks;
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0)
        {
            Insert(_fixedUpdaters, b, duringPhase);
        }

        if ((callbacks & FrameCallbacks.Update) != 0)
        {
            Insert(_updaters, b, duringPhase);
        }

        if ((callbacks & FrameCallbacks.LateUpdate) != 0)
        {
            Insert(_lateUpdaters, b, duringPhase);
        }
    }

    private void Insert(List<Behaviour> list, Behaviour b, bool duringPhase)
    {
        if (duringPhase)
        {
            InsertDuringPhase(list, b);
        }
        else
        {
            InsertSorted(list, b);
        }
    }

    private void InsertDuringPhase(List<Behaviour> list, Behaviour b)
    {
        var at = InsertSorted(list, b);
        if (list == _phaseList && at <= _phaseIndex)
        {
            // Its turn in this pass is over: the one being called moved up by one.
            _phaseIndex++;
        }
    }

    private void DropSleepers()
    {
        _sleepersListed = false;
        DropSleepers(_fixedUpdaters);
        DropSleepers(_updaters);
        DropSleepers(_lateUpdaters);
    }

    private static void DropSleepers(List<Behaviour> list)
    {
        list.RemoveAll(static b =>
        {
            if (!b.IsSleeping)
            {
                return false;
            }

            b.Listed = false;
            return true;
        });
    }

    private void ForEachActive<T>(Action<Behaviour, T> call, T arg)
    {
        _iterating = true;
        try
        {
            var list = _behaviours;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.EnabledCalled && !b.IsDestroyed)
                {
                    call(b, arg);
                }
            }
        }
        finally
        {
            _iterating = false;
            MergeAdded();
        }
    }

    private void MergeAdded()
    {
        if (_addedDuringPhase.Count == 0)
        {
            return;
        }

        foreach (var b in _addedDuringPhase)
        {
            InsertSorted(b);
        }

        _addedDuringPhase.Clear();
    }

    private void InsertSorted(Behaviour b)
    {
        InsertSorted(_behaviours, b);
        ListFrameCallbacks(b, duringPhase: false);
    }

    /// <summary>Puts <paramref name="b"/> after every behaviour of lower or equal order; returns where.</summary>
    private static int InsertSorted(List<Behaviour> list, Behaviour b)
    {
        if (list.Count == 0 || list[^1].Order <= b.Order)
        {
            list.Add(b);
            return list.Count - 1;
        }

        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (list[mid].Order <= b.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, b);
        return lo;
    }

    private void RunDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            for (var i = 0; i < _destroyLater.Count; i++)
            {
                var (target, life, due) = _destroyLater[i];
                if (target.Life != life)
                {
                    // Asked of an earlier life of a reused copy, which ended already.
                    _destroyLater.RemoveAt(i);
                    i--;
                }
                else if (Time.GameTime >= due - 1e-9)
                {
                    DestroyImmediate(target);
                    _destroyLater.RemoveAt(i);
                    i--;
                }
            }
        }

        if (_destroyAtFrameEnd.Count > 0)
        {
            // Destroys requested by OnDestroy run in the same pass.
            for (var i = 0; i < _destroyAtFrameEnd.Count; i++)
            {
                var (target, life) = _destroyAtFrameEnd[i];
                if (target.Life == life)
                {
                    DestroyImmediate(target);
                }
            }

            _destroyAtFrameEnd.Clear();
        }
    }

    private void Compact()
    {
        _objects.RemoveAll(static g =>
        {
            if (g.IsAlive)
            {
                return false;
            }

            g.InObjectList = false;
            return true;
        });
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _destroyedSinceCompact = 0;

        // Nothing lists the destroyed trees any more, and what they started must not go on: they may be copies again.
        if (_treesToRecycle.Count > 0)
        {
            Physics.DropRemoved();
            Tweens.ForgetDead();
            Sequences.StopDestroyed();
            foreach (var (copy, source) in _treesToRecycle)
            {
                var recycled = source.Recycled!;
                if (recycled.Count < MaxRecycledTrees && source.IsAlive)
                {
                    LetGoOfExtras(copy, source);
                    recycled.Push(copy);
                }
            }

            _treesToRecycle.Clear();
        }
    }

    private void DestroyRoots(bool keepKept)
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (go.IsAlive && go.Transform.Parent is null && !(keepKept && go.KeptAcrossLoads))
            {
                roots.Add(go);
            }
        }

        foreach (var root in roots)
        {
            DestroyImmediate(root);
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }
}
