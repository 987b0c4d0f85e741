using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Graphics;
using Vantor.Engine.Input;
using Vantor.Engine.Logging;
using Vantor.Engine.Physics;
using Vantor.Engine.Randomness;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine;

/// <summary>
/// Everything one running game needs: clock, randomness, log, physics, scenes and objects.
/// A frame (<see cref="Tick"/>) runs in this order:
/// <list type="number">
/// <item>a scene load requested earlier takes effect (the old scene's objects go, survivors stay);</item>
/// <item>first-frame calls (<see cref="Component.Start"/>) of components that have not had one;</item>
/// <item>the frame's pointer events and typing go to the screen overlays;</item>
/// <item>fixed physics steps up to the current game time: per-step calls, the physics step, then contacts;</item>
/// <item>first-frame calls again, for what the physics steps created; then the early per-frame calls
/// (<see cref="Component.EarlyUpdate"/>, where a frame's intentions are gathered) and the per-frame calls, each in creation order;</item>
/// <item>timed calls that are due, then routines whose wait has ended;</item>
/// <item>after-all calls (<see cref="Component.LateUpdate"/>);</item>
/// <item>removals requested during the frame take effect, and the overlays are laid out for drawing.</item>
/// </list>
/// From the moment an object's removal is requested, its timed calls and routines (and those of its
/// children) run no more, although the object stays in the lists until the frame ends.
/// Objects and components added while a list is walked join it in the next frame.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> objects = [];
    private List<Component> starting = [];
    private List<Component> startingBatch = [];
    private readonly List<Component> earlyUpdating = [];
    private readonly List<Component> updating = [];
    private readonly List<Component> lateUpdating = [];
    private readonly List<Component> fixedUpdating = [];
    private List<GameObject> removals = [];
    private List<GameObject> removalsBatch = [];
    private readonly List<Component> componentRemovals = [];
    private readonly List<(GameObject Obj, double Due)> delayedRemovals = [];
    private readonly ObjectPools pools = new();
    private readonly SceneServices services = new();
    private readonly List<PooledObject> parking = [];
    private readonly Stack<List<GameObject>> spareLists = new();
    private bool objectsRemoved;
    private string? requestedScene;
    private object? requestedHandover;

    [ThreadStatic]
    private static World? current;

    public World(int? seed = null, GameLog? log = null)
    {
        current = this;
        Clock = new GameClock();
        Random = new GameRandom(seed);
        CosmeticRandom = new GameRandom(seed);
        Log = log ?? new GameLog(() => Clock.FrameCount);
        Scheduler = new Scheduler(Clock, Log);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>
    /// The world that was made, loaded a scene or ran a frame last on this thread: for code outside any world
    /// (a host, a tool, a test driving one world) that asks for a scene service by its static name.
    /// </summary>
    public static World? Current => current;

    /// <summary>Makes this world <see cref="Current"/> on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public GameClock Clock { get; }

    /// <summary>The source of every draw that can change how a run goes.</summary>
    public GameRandom Random { get; }

    /// <summary>Draws for looks and sounds only (particles, pitches, flicker), so that what is seen or heard never shifts <see cref="Random"/>.</summary>
    public GameRandom CosmeticRandom { get; }

    public GameLog Log { get; }

    public PhysicsWorld Physics { get; }

    public SceneRegistry Scenes { get; } = new();

    /// <summary>This frame's input, filled by the host before <see cref="Tick"/>.</summary>
    public InputState Input { get; } = new();

    /// <summary>What the host draws in the world: sprites, particles, the main camera.</summary>
    public GraphicsRegistry Graphics { get; } = new();

    /// <summary>The screen overlays: layout, pointer routing and focus.</summary>
    public UiSystem Ui { get; } = new();

    public AudioSystem Audio { get; } = new();

    /// <summary>Requests to the program around the game: quit, full screen.</summary>
    public Hosting.HostRequests Host { get; } = new();

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>What the scene shown now was loaded with (say, the result of a run for a results screen); null for nothing.</summary>
    public object? Handover { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Every object in the world, parents before their children.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public int ObjectCount => objects.Count;

    internal Scheduler Scheduler { get; }

    /// <summary>Removed clones of pooled templates waiting to be used again.</summary>
    public int PooledCount => pools.Count;

    /// <summary>Timed calls and routines waiting to run.</summary>
    public int PendingTimedWork => Scheduler.PendingCount;

    /// <summary>Puts a detached object tree into the world; its active components wake at once.</summary>
    public GameObject Spawn(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.World == this)
        {
            return obj;
        }
        if (obj.World is not null || obj.IsRemoved)
        {
            throw new InvalidOperationException($"{obj} belongs to another world or was removed.");
        }
        var tree = RentList();
        obj.CollectTree(tree);
        foreach (var member in tree)
        {
            member.World = this;
            objects.Add(member);
        }
        foreach (var member in tree)
        {
            // Components a wake-up adds register themselves, so the count is taken first.
            var components = member.Components;
            for (int i = 0, count = components.Count; i < count; i++)
            {
                Register(components[i]);
            }
        }
        ReturnList(tree);
        return obj;
    }

    /// <summary>Clones a template at a world position with a rotation about the screen normal in degrees.</summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotationDegrees, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = Clone(template);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotationZ = rotationDegrees;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: true);
        }
        return Spawn(obj);
    }

    public GameObject Instantiate(Template template, Vector2 position, float rotationDegrees = 0) =>
        Instantiate(template, new Vector3(position, 0), rotationDegrees);

    /// <summary>A detached clone: a removed one of a pooled template renewed to its built state, or a new build.</summary>
    private GameObject Clone(Template template)
    {
        if (!template.Pooled)
        {
            return template.Build();
        }
        if (pools.TryTake(template, out var pooled))
        {
            return pooled.Renew();
        }
        var obj = template.Build();
        var tree = RentList();
        obj.Pooled = PooledObject.Record(template, obj, tree);
        ReturnList(tree);
        return obj;
    }

    /// <summary>
    /// Builds clones of a pooled template ahead of use until <paramref name="count"/> of them wait in its pool (at most
    /// <see cref="MaxPooledPerTemplate"/>), so that the first uses in play renew one instead of building it. A scene
    /// calls it while it is built; a new scene starts with empty pools. Returns how many wait.
    /// </summary>
    public int WarmPool(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.Pooled)
        {
            throw new ArgumentException($"{template} is not pooled.", nameof(template));
        }
        int target = Math.Min(count, ObjectPools.MaxPerTemplate);
        var tree = RentList();
        while (pools.CountOf(template) < target)
        {
            var obj = template.Build();
            // A tree that cannot be reused (one with a joint) is never pooled, so there is nothing to warm.
            if (PooledObject.Record(template, obj, tree) is not { } pooled)
            {
                break;
            }
            obj.Pooled = pooled;
            pools.Give(pooled);
        }
        ReturnList(tree);
        return pools.CountOf(template);
    }

    /// <summary>The most clones of one template that wait in its pool; more removed ones are let go.</summary>
    public const int MaxPooledPerTemplate = ObjectPools.MaxPerTemplate;

    private List<GameObject> RentList() => spareLists.TryPop(out var list) ? list : [];

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    /// <summary>Removes the object and its children at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? obj, float delay = 0)
    {
        if (!obj.Exists() || obj!.IsDestroyRequested)
        {
            return;
        }
        if (delay > 0)
        {
            delayedRemovals.Add((obj, Clock.Now + delay));
            return;
        }
        obj.IsDestroyRequested = true;
        removals.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component.Exists() && !component!.IsRemovalRequested)
        {
            component.IsRemovalRequested = true;
            componentRemovals.Add(component);
        }
    }

    /// <summary>
    /// Asks for a scene to be loaded at the start of the next frame, replacing the current one; its builder and its
    /// objects find <paramref name="handover"/> in <see cref="Handover"/>.
    /// </summary>
    public void LoadScene(string name, object? handover = null)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene \"{name}\" does not exist.");
            return;
        }
        requestedScene = name;
        requestedHandover = handover;
    }

    public bool IsSceneLoadPending => requestedScene is not null;

    /// <summary>The live component that holds the service of type <typeparamref name="T"/>, or null for none.</summary>
    public T? Service<T>() where T : Component => services.Get<T>();

    public bool TryService<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service) where T : Component
    {
        service = services.Get<T>();
        return service is not null;
    }

    /// <summary>
    /// Makes <paramref name="candidate"/> the service of type <typeparamref name="T"/> (as it wakes, say) unless a live
    /// one holds it, in which case the candidate's object is removed; returns whether it holds the place. The place
    /// is forgotten when the holder's removal takes effect, with its object or with its scene.
    /// </summary>
    public bool ClaimService<T>(T candidate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (candidate.gameObject.World != this)
        {
            throw new InvalidOperationException($"\"{candidate.gameObject.Name}\" is not in this world.");
        }
        if (services.Claim(candidate))
        {
            return true;
        }
        Destroy(candidate.gameObject);
        return false;
    }

    public GameObject? FindWithTag(string tag) => objects.FirstOrDefault(o => o.Tag == tag && !o.IsRemoved && o.ActiveInHierarchy);

    public IEnumerable<GameObject> FindAllWithTag(string tag) => objects.Where(o => o.Tag == tag && !o.IsRemoved && o.ActiveInHierarchy);

    public GameObject? Find(string name) => objects.FirstOrDefault(o => o.Name == name && !o.IsRemoved && o.ActiveInHierarchy);

    public T? FindComponent<T>() where T : class =>
        objects.Where(o => !o.IsRemoved && o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public IEnumerable<T> FindComponents<T>() where T : class =>
        objects.Where(o => !o.IsRemoved && o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta)
    {
        current = this;
        ApplySceneChange();
        Clock.BeginFrame(realDelta);
        StartPending();
        ProcessInput();
        RunFixedSteps();
        StartPending();
        Walk(earlyUpdating, static c => c.EarlyUpdate(), nameof(Component.EarlyUpdate));
        Walk(updating, static c => c.Update(), nameof(Component.Update));
        Scheduler.RunFrame();
        Walk(lateUpdating, static c => c.LateUpdate(), nameof(Component.LateUpdate));
        ApplyRemovals();
        Input.EndFrame();
        Ui.Layout();
    }

    /// <summary>Loads a requested scene now rather than at the next frame; hosts use it to show the first scene.</summary>
    public void ApplySceneChange()
    {
        current = this;
        if (requestedScene is not null)
        {
            LoadRequestedScene(requestedScene);
        }
    }

    // Kept apart from the check above: the closure's captured locals would otherwise be allocated on every frame.
    private void LoadRequestedScene(string name)
    {
        requestedScene = null;
        var handover = requestedHandover;
        requestedHandover = null;
        Scenes.TryGet(name, out var build);
        foreach (var obj in objects.Where(o => o.Transform.Parent is null && !o.SurvivesSceneLoad).ToList())
        {
            Destroy(obj);
        }
        ApplyRemovals();
        pools.Clear();
        ActiveScene = name;
        Handover = handover;
        Guard(null, "scene " + name, () => build(this));
        Ui.Layout();
        SceneLoaded?.Invoke(name);
    }

    /// <summary>
    /// Begins a reproducible stretch of play, such as a run: both random sources start over from
    /// <paramref name="seed"/>, game time, physics time and the time scale go back to their start (timed
    /// calls and routines still pending keep their distance to now), and an empty physics world is made
    /// afresh, so that what happens next depends only on the seed and the frames that follow, not on
    /// what the world did before. Call it while a scene is being built, before the scene draws randomness.
    /// </summary>
    public void RestartTimeline(int seed)
    {
        Random.Reseed(seed);
        CosmeticRandom.Reseed(seed ^ 0x5bd1e995);
        double shift = Clock.Restart();
        Scheduler.Shift(shift);
        for (int i = 0; i < delayedRemovals.Count; i++)
        {
            delayedRemovals[i] = (delayedRemovals[i].Obj, delayedRemovals[i].Due - shift);
        }
        Physics.RestartIfEmpty();
    }

    internal void Register(Component component)
    {
        if (component.HasEarlyUpdate)
        {
            earlyUpdating.Add(component);
        }
        if (component.HasUpdate)
        {
            updating.Add(component);
        }
        if (component.HasLateUpdate)
        {
            lateUpdating.Add(component);
        }
        if (component.HasFixedUpdate)
        {
            fixedUpdating.Add(component);
        }
        starting.Add(component);
        RefreshEnabled(component);
    }

    /// <summary>Wakes, enables or disables a component to match its object's active flag and its own.</summary>
    internal void RefreshEnabled(Component component)
    {
        if (component.IsRemoved || component.gameObject.World != this)
        {
            return;
        }
        if (!component.IsAwake && component.gameObject.ActiveInHierarchy)
        {
            component.IsAwake = true;
            Guard(component, nameof(Component.Awake), static c => c.Awake());
        }
        bool shouldBeEnabled = component.IsAwake && component.IsActiveAndEnabled;
        if (shouldBeEnabled && !component.IsEnabledState)
        {
            component.IsEnabledState = true;
            Guard(component, nameof(Component.OnEnable), static c => c.OnEnable());
        }
        else if (!shouldBeEnabled && component.IsEnabledState)
        {
            component.IsEnabledState = false;
            Scheduler.StopRoutines(component);
            Guard(component, nameof(Component.OnDisable), static c => c.OnDisable());
        }
    }

    internal void RefreshActive(GameObject obj)
    {
        var tree = RentList();
        obj.CollectTree(tree);
        foreach (var member in tree)
        {
            var components = member.Components;
            for (int i = 0, count = components.Count; i < count; i++)
            {
                RefreshEnabled(components[i]);
            }
        }
        ReturnList(tree);
    }

    internal void OnReparented(GameObject obj, GameObject? parent)
    {
        if (obj.World is null && parent?.World == this)
        {
            Spawn(obj);
        }
        else if (obj.World == this)
        {
            RefreshActive(obj);
            Physics.OnReparented(obj);
        }
    }

    /// <summary>Delivers one contact to every enabled component of the object.</summary>
    internal void DeliverContact(GameObject obj, Contact contact)
    {
        if (obj.IsRemoved)
        {
            return;
        }
        // Components added by a handler join the list's end and are left out; none leave it before the frame ends.
        // Walked by index without a closure, since a battle can deliver many contacts a step.
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                component.OnContact(contact);
            }
            catch (Exception e)
            {
                LogFailure(component, nameof(Component.OnContact), e);
            }
        }
    }

    private void ProcessInput()
    {
        try
        {
            Ui.Process(Input);
        }
        catch (Exception e)
        {
            LogFailure(null, "input", e);
        }
    }

    private void StartPending()
    {
        if (starting.Count == 0)
        {
            return;
        }
        // The waiting list is swapped for an empty one, so what the starts add waits for the next call, and
        // components of inactive objects go back to wait without a copy of the list made every frame.
        var batch = starting;
        starting = startingBatch;
        startingBatch = batch;
        foreach (var component in batch)
        {
            if (component.IsRemoved || component.IsStarted)
            {
                continue;
            }
            if (!component.IsActiveAndEnabled)
            {
                starting.Add(component);
                continue;
            }
            component.IsStarted = true;
            Guard(component, nameof(Component.Start), static c => c.Start());
        }
        batch.Clear();
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        while (Clock.FixedTime + step <= Clock.Now + GameClock.Tolerance)
        {
            Clock.FixedTime += step;
            Clock.InFixedStep = true;
            try
            {
                Walk(fixedUpdating, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));
                Physics.Step(step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Physics.DispatchContacts();
        }
    }

    private void Walk(List<Component> list, Action<Component> call, string what)
    {
        int count = list.Count;
        bool sawRemoved = false;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            if (component.IsRemoved)
            {
                sawRemoved = true;
                continue;
            }
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                try
                {
                    call(component);
                }
                catch (Exception e)
                {
                    LogFailure(component, what, e);
                }
            }
        }
        if (sawRemoved)
        {
            list.RemoveAll(static c => c.IsRemoved);
        }
    }

    private void ApplyRemovals()
    {
        TakeDueDelayedRemovals();
        while (removals.Count > 0 || componentRemovals.Count > 0)
        {
            var components = componentRemovals.ToArray();
            componentRemovals.Clear();
            foreach (var component in components)
            {
                Remove(component);
                component.gameObject.DropRemovedComponents();
            }
            var batch = removals;
            removals = removalsBatch;
            removalsBatch = batch;
            foreach (var obj in batch)
            {
                RemoveTree(obj);
            }
            batch.Clear();
        }
        if (objectsRemoved)
        {
            objectsRemoved = false;
            objects.RemoveAll(static o => o.IsRemoved);
        }
        if (parking.Count > 0)
        {
            Park();
        }
    }

    /// <summary>
    /// Hands this frame's removed clones of pooled templates to their pools. The lists that still hold their
    /// components are swept first, so a renewed clone is never walked twice; what was due to remove them later is dropped.
    /// </summary>
    private void Park()
    {
        earlyUpdating.RemoveAll(static c => c.IsRemoved);
        updating.RemoveAll(static c => c.IsRemoved);
        lateUpdating.RemoveAll(static c => c.IsRemoved);
        fixedUpdating.RemoveAll(static c => c.IsRemoved);
        starting.RemoveAll(static c => c.IsRemoved);
        delayedRemovals.RemoveAll(static r => r.Obj.IsRemoved);
        foreach (var pooled in parking)
        {
            if (pools.Give(pooled))
            {
                pooled.Detach();
            }
        }
        parking.Clear();
    }

    private void TakeDueDelayedRemovals()
    {
        if (delayedRemovals.Count == 0)
        {
            return;
        }
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedRemovals[i];
            if (obj.IsRemoved)
            {
                delayedRemovals.RemoveAt(i);
            }
            else if (Clock.HasReached(due))
            {
                delayedRemovals.RemoveAt(i);
                Destroy(obj);
            }
        }
    }

    private void RemoveTree(GameObject root)
    {
        if (root.IsRemoved)
        {
            return;
        }
        var tree = RentList();
        root.CollectTree(tree);
        foreach (var obj in tree)
        {
            var components = obj.Components;
            for (int i = 0, count = components.Count; i < count; i++)
            {
                Remove(components[i]);
            }
        }
        foreach (var obj in tree)
        {
            obj.IsRemoved = true;
        }
        objectsRemoved = true;
        if (root.Pooled is { } pooled && root.Transform.Parent is null && pooled.IsIntact(tree))
        {
            parking.Add(pooled);
        }
        root.Transform.Parent?.DetachChild(root.Transform);
        ReturnList(tree);
    }

    private void Remove(Component component)
    {
        if (component.IsRemoved)
        {
            return;
        }
        if (component.IsEnabledState)
        {
            component.IsEnabledState = false;
            Guard(component, nameof(Component.OnDisable), static c => c.OnDisable());
        }
        if (component.IsAwake)
        {
            Guard(component, nameof(Component.OnDestroy), static c => c.OnDestroy());
        }
        Scheduler.Forget(component);
        if (component.ServiceSlot != 0)
        {
            services.Forget(component);
        }
        component.IsRemoved = true;
    }

    // A lifecycle call through a cached delegate that takes its component, so calling it makes no delegate.
    private void Guard(Component component, string what, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            LogFailure(component, what, e);
        }
    }

    private void Guard(Component? component, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogFailure(component, what, e);
        }
    }

    private void LogFailure(Component? component, string what, Exception e)
    {
        var where = component is null ? what : $"{component.GetType().Name}.{what} on \"{component.gameObject.Name}\"";
        Log.Error($"{where} failed: {e}");
    }
}
