using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>A component of a pooled copy that wants to know when it is made and when it is handed out.</summary>
public interface IPoolObject
{
    void OnObjectSpawn();
    void OnObjectGet();
}

/// <summary>
/// Ready-made copies of short-lived effects, so nothing is created during play. Copies are made when the
/// level starts, 30 a frame (waiting a frame after the 1st, 31st, 61st…). Each pool is a ring: a request shows
/// the copy at the head, puts it straight back at the tail and hides it after its life time, whether or not
/// it was handed out again meanwhile. A tag whose pool is not complete yet gives nothing.
/// </summary>
public sealed class PoolManager : Behaviour
{
    /// <summary>Copies made per frame while building.</summary>
    public const int CopiesPerFrame = 30;
    /// <summary>Life time of a copy when the requester names none, seconds.</summary>
    public const float DefaultLifeTime = 2f;

    /// <summary>One pool: its tag, what its copies are made from, and how many there are (at least 1).</summary>
    public sealed class Pool
    {
        public string Tag = "";
        public Prefab? ObjectTemplate;
        public int ObjectCount = 1;
    }

    private struct HideTimer
    {
        public GameObject Copy;
        public double Remaining;
        public long FromFrame;
    }

    public List<Pool> Pools = new();
    public Dictionary<string, Queue<GameObject>> PoolDictionary = new();

    private HideTimer[] timers = new HideTimer[64];
    private int timerCount;
    private RoutineHandle? timerRoutine;

    /// <summary>The live pool manager: the first one created in the scene.</summary>
    public static PoolManager? Instance => WorldSlot.OfRunning<PoolManager>();

    public override void OnCreated() => WorldSlot.TryHold(this);

    public override void OnDestroyed() => WorldSlot.Release(this);

    public override void OnStarted() => StartRoutine(CretaePoolEnum());

    public override void OnEnabled()
    {
        if (timerRoutine is { IsRunning: true }) return;
        timerRoutine = StartRoutine(HideTimers());
    }

    // Switching the manager off ends its timers: the copies stay as they are.
    public override void OnDisabled()
    {
        Array.Clear(timers, 0, timerCount);
        timerCount = 0;
    }

    /// <summary>Builds every pool again with fresh copies; the old ones stay hidden for the rest of the level.</summary>
    public void CreatePools() => StartRoutine(CretaePoolEnum());

    public IEnumerator<object?> CretaePoolEnum()
    {
        PoolDictionary = new Dictionary<string, Queue<GameObject>>();
        var built = PoolDictionary;
        foreach (var pool in Pools)
        {
            var queue = new Queue<GameObject>(Math.Max(1, pool.ObjectCount));
            for (int i = 0; i < pool.ObjectCount; i++)
            {
                var copy = World.Instantiate(pool.ObjectTemplate!, Vector3.Zero);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
                copy.SetActive(false);
                (copy.GetComponent<IPoolObject>())?.OnObjectSpawn();
                queue.Enqueue(copy);
                if (i % CopiesPerFrame == 0) yield return null;
            }
            if (built.ContainsKey(pool.Tag))
            {
                World.Log.Error($"pool tag {pool.Tag} is used twice; the pools from there on are not built");
                yield break;
            }
            built.Add(pool.Tag, queue);
        }
    }

    /// <summary>
    /// Shows the copy at the head of <paramref name="tag"/>'s ring, placed where asked (a missing position or
    /// rotation keeps the copy's last one), and hides it after <paramref name="lifeTime"/> seconds. Returns the
    /// copy's <typeparamref name="T"/> (its transform or game object when asked for those), or null when the
    /// pool is not built.
    /// </summary>
    public T? GetObjectFromPool<T>(string tag, Vector3? position = null, Quaternion? rotation = null, float lifeTime = DefaultLifeTime)
        where T : class
    {
        if (!PoolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0) return null;
        var copy = queue.Dequeue();
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        copy.SetActive(true);
        (copy.GetComponent<IPoolObject>())?.OnObjectGet();
        queue.Enqueue(copy);
        StartHideTimer(lifeTime, copy);
        if (typeof(T) == typeof(Transform)) return (T)(object)copy.Transform;
        if (typeof(T) == typeof(GameObject)) return (T)(object)copy;
        return copy.GetComponent<T>();
    }

    /// <summary>Waits <paramref name="lifeTime"/> seconds of game time, then hides <paramref name="obj"/>.</summary>
    public IEnumerator<object?> DeactiveObject(float lifeTime, GameObject obj)
    {
        yield return new WaitForSeconds(lifeTime);
        obj.SetActive(false);
    }

    // Requests come with every pin hit: the timers live in one array ticked by one routine, so a request
    // allocates nothing, yet each timer runs exactly as a DeactiveObject routine started at the request would.
    private void StartHideTimer(float lifeTime, GameObject copy)
    {
        if (timerRoutine is not { IsRunning: true }) timerRoutine = StartRoutine(HideTimers());
        if (timerCount == timers.Length) Array.Resize(ref timers, timers.Length * 2);
        timers[timerCount++] = new HideTimer { Copy = copy, Remaining = lifeTime, FromFrame = World.Time.FrameCount + 1 };
    }

    private IEnumerator<object?> HideTimers()
    {
        while (true)
        {
            yield return null;
            long frame = World.Time.FrameCount;
            float dt = World.Time.DeltaTime;
            for (int i = 0; i < timerCount; i++)
            {
                ref var t = ref timers[i];
                if (t.FromFrame > frame) continue;
                t.Remaining -= dt;
                if (t.Remaining > 1e-5) continue;
                var copy = t.Copy;
                timers[i] = timers[--timerCount];
                timers[timerCount] = default;
                i--;
                if (!copy.IsDestroyed) copy.SetActive(false);
            }
        }
    }
}
