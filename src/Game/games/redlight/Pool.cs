using Engine;

namespace HideAndSeek;

/// <summary>Something the crowd pool hands out and takes back. <see cref="PoolId"/> is set on the template.</summary>
public class PoolBase : Component
{
    public int PoolId;

    /// <summary>Deactivates the object and gives it back to the pool.</summary>
    public virtual void PutToPool()
    {
        Node.SetActive(false);
        CrowdPool.Instance?.PutPoolObjet(this);
    }

    /// <summary>Called when the pool hands the object out: it becomes active.</summary>
    public virtual void GetFormPool() => Node.SetActive(true);
}

/// <summary>A runner of the red-light field (the player, or the body a contestant's AI drives).</summary>
public class Character : PoolBase
{
}

/// <summary>One kind of pooled object and how many copies are made up front.</summary>
public sealed class PoolBaseInfo
{
    public Template poolBase = null!;
    public uint startCapacity;
}

/// <summary>The red-light game's own pool of contestants: idle objects stacked per pool id, handed-out
/// objects listed per pool id.</summary>
public sealed class CrowdPool : Component
{
    public static CrowdPool? Instance { get; private set; }
    static CrowdPool() { World.RegisterReset(() => Instance = null); }

    public PoolBaseInfo[] poolBases = Array.Empty<PoolBaseInfo>();
    public readonly Dictionary<int, Stack<PoolBase>> cache = new();
    public readonly Dictionary<int, List<PoolBase>> activeObject = new();
    private readonly Dictionary<Template, int> _idOf = new();

    public int CreatedCount { get; private set; }

    public override void Awake()
    {
        Instance = this;
        foreach (var info in poolBases)
        {
            if (info.poolBase == null) continue;
            for (uint k = 0; k < info.startCapacity; k++)
            {
                var pb = Create(info.poolBase);
                if (pb == null) break;
                pb.Node.SetActive(false);
                Idle(pb.PoolId).Push(pb);
            }
        }
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private PoolBase? Create(Template t)
    {
        var n = World.Instantiate(t, Node);
        var pb = n.GetComponent<PoolBase>();
        if (pb == null) { World.DestroyImmediate(n); return null; }
        _idOf[t] = pb.PoolId;
        CreatedCount++;
        return pb;
    }

    private Stack<PoolBase> Idle(int id)
    {
        if (!cache.TryGetValue(id, out var s)) cache[id] = s = new Stack<PoolBase>();
        return s;
    }

    /// <summary>An active object of the template's pool: an idle one when there is one, otherwise a new copy.</summary>
    public PoolBase? GetPoolObjet(Template template)
    {
        PoolBase? pb = null;
        if (_idOf.TryGetValue(template, out int id) && cache.TryGetValue(id, out var stack))
        {
            while (stack.Count > 0 && pb == null)
            {
                var c = stack.Pop();
                if (c.Alive()) pb = c;
            }
        }
        pb ??= Create(template);
        if (pb == null) return null;
        if (!activeObject.TryGetValue(pb.PoolId, out var list)) activeObject[pb.PoolId] = list = new List<PoolBase>();
        list.Add(pb);
        pb.GetFormPool();
        return pb;
    }

    /// <summary>Takes an object back. An object already idle is not stacked a second time, so it can never
    /// be handed out twice at once.</summary>
    public void PutPoolObjet(PoolBase obj)
    {
        if (activeObject.TryGetValue(obj.PoolId, out var list)) list.Remove(obj);
        var idle = Idle(obj.PoolId);
        if (!idle.Contains(obj)) idle.Push(obj);
        obj.Node.SetActive(false);
    }
}
