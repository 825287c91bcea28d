using System.Numerics;
using Engine;

namespace FR;

/// <summary>Canvas geometry of UI nodes and of world points seen by the camera.</summary>
public static class UiPoint
{
    /// <summary>The rectangle of a UI node in its canvas's units (origin bottom left), or null off any canvas.</summary>
    public static UiRect? RectOf(Node n)
    {
        var chain = new List<Node>();
        Canvas? canvas = null;
        for (var p = n; p != null; p = p.Parent)
        {
            canvas = p.GetComponent<Canvas>();
            if (canvas != null) break;
            chain.Add(p);
        }
        if (canvas == null) return null;
        var rect = canvas.Rect;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var rt = chain[i].GetComponent<RectTransform>();
            if (rt != null) rect = rt.Compute(rect);
        }
        return rect;
    }

    /// <summary>The centre of a UI node relative to the centre of <paramref name="space"/> (what an anchored position
    /// inside <paramref name="space"/>, anchored at its middle, would be).</summary>
    public static Vector2 Local(Node n, Node space)
    {
        var a = RectOf(n); var b = RectOf(space);
        if (a == null || b == null) return Vector2.Zero;
        return a.Value.Center - b.Value.Center;
    }

    /// <summary>A world point as seen by the main camera, relative to the centre of <paramref name="space"/>.</summary>
    public static Vector2 FromWorld(Vector3 world, Node space)
    {
        var cam = Camera.Main;
        var canvas = space.GetComponentInParent<Canvas>();
        var b = RectOf(space);
        if (cam == null || canvas == null || b == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return canvas.FromScreen(new Vector2(s.X, s.Y)) - b.Value.Center;
    }
}

/// <summary>Icons that fly from where something was picked up to its counter on the screen. The effect node is a
/// full-screen UI panel; positions are anchored positions inside it. <see cref="particleTemplate"/> makes one icon,
/// <see cref="containerTemplate"/> the holder a burst of icons lives in until it is destroyed.</summary>
public class BaseActionFXUI : Component
{
    public Node? endPos;
    public float moveTime = 0.35f;
    public float maxDistance = 0.35f;
    public float moveUpDelayTime = 1f;
    public Ease easeMove = Ease.InOutCubic;
    public Vector2 firstPos;
    public Template? particleTemplate;
    public Template? containerTemplate;
    /// <summary>Scale of the scatter: <see cref="maxDistance"/> is in tenths of the screen's width.</summary>
    public float scatterUnits = 300f;

    /// <summary>Bursts started so far.</summary>
    public int Played { get; protected set; }

    protected Vector2 EndLocal => endPos != null ? UiPoint.Local(endPos, Node) : firstPos;

    protected Node NewContainer(float life)
    {
        var c = containerTemplate?.Build() ?? new Node("FxContainer");
        if (c.GetComponent<RectTransform>() == null) c.AddComponent(new RectTransform()).Stretch();
        c.SetParent(Node, false);
        Destroy(c, life);
        return c;
    }

    protected Node NewParticle(Node container, Vector2 at)
    {
        var p = particleTemplate?.Build() ?? DefaultParticle();
        p.SetParent(container, false);
        var rt = p.GetComponent<RectTransform>() ?? p.AddComponent(new RectTransform());
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        return p;
    }

    private static Node DefaultParticle()
    {
        var n = new Node("Particle");
        n.AddComponent(new RectTransform { SizeDelta = new Vector2(70, 70) });
        n.AddComponent(new Image { Sprite = "coin", Color = new Color(1f, 0.85f, 0.2f), RaycastTarget = false });
        return n;
    }

    public virtual void ResetFx()
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = Node.GetChild(i).GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = firstPos;
        }
    }

    /// <summary>Every child flies to the counter, one after the other.</summary>
    public virtual void PlayFx(Vector2 pos)
    {
        ResetFx();
        Played++;
        firstPos = pos;
        var end = EndLocal;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = Node.GetChild(i).GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchoredPosition = pos;
            rt.DOAnchorPos(end, moveTime).SetDelay(0.09f * i).SetEase(easeMove);
        }
    }

    /// <summary>Every child scatters first, then flies to the counter.</summary>
    public virtual void PlayFx2(Vector2 pos)
    {
        ResetFx();
        Played++;
        firstPos = pos;
        var end = EndLocal;
        var rnd = World.Random;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var rt = Node.GetChild(i).GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchoredPosition = pos;
            var scatter = pos + Scatter(rnd);
            var r = rt;
            r.DOAnchorPos(scatter, moveTime / 2f).SetDelay(0.05f * i).OnComplete(() =>
                r.DOAnchorPos(end, moveTime).SetDelay(moveUpDelayTime).SetEase(easeMove));
        }
    }

    /// <summary>A burst of ten icons that scatter, wait, fly to the counter and pulse there; the counter's sound
    /// follows.</summary>
    public virtual void PlayFx3(Vector2 pos)
    {
        Played++;
        var c = NewContainer(4f);
        AudioManager.Instance?.PlayOneShot("OpenVali", 1f);
        var end = EndLocal;
        var rnd = World.Random;
        for (int i = 0; i < 10; i++)
        {
            var p = NewParticle(c, pos);
            var rt = p.GetComponent<RectTransform>()!;
            var scatter = pos + Scatter(rnd);
            rt.DOAnchorPos(scatter, moveTime / 2f).SetDelay(0.075f * i).OnComplete(() =>
                rt.DOAnchorPos(end, moveTime + 0.2f).SetDelay(moveUpDelayTime).SetEase(easeMove).OnComplete(() =>
                {
                    p.LocalScale = Vector3.One;
                    p.DOScale(1.5f, 0.15f).OnComplete(() => p.DOScale(1f, 0.1f));
                }));
        }
        DOVirtual.DelayedCall(1.18f, () => CallSound());
    }

    public virtual void CallSound() => AudioManager.Instance?.PlayOneShot("CoinsAdd", 1f);

    /// <summary>Pulses the counter the icons land on.</summary>
    public virtual void IconScale(Node? cur)
    {
        if (cur == null) return;
        cur.DOKill();
        cur.LocalScale = Vector3.One;
        cur.DOScale(1.2f, 0.1f).OnComplete(() => cur.DOScale(1f, 0.1f));
    }

    private Vector2 Scatter(Random rnd) =>
        new(((float)rnd.NextDouble() * 2f - 1f) * maxDistance * scatterUnits, ((float)rnd.NextDouble() * 2f - 1f) * maxDistance * scatterUnits);
}

/// <summary>The burst of coins of the reward panel's bonus.</summary>
public sealed class MoneyFx : BaseActionFXUI
{
    public static MoneyFx? Instance { get; private set; }
    static MoneyFx() { World.RegisterReset(() => Instance = null); }
    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }
}

/// <summary>One coin flying from a picked-up coin to the gold counter.</summary>
public sealed class MoneyFXUI : BaseActionFXUI
{
    public static MoneyFXUI? Instance { get; private set; }
    static MoneyFXUI() { World.RegisterReset(() => Instance = null); }
    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void PlayFx3(Vector2 pos)
    {
        Played++;
        var c = NewContainer(1.25f);
        var p = NewParticle(c, pos);
        p.GetComponent<RectTransform>()!.DOAnchorPos(EndLocal, moveTime + 0.2f).SetEase(easeMove).OnComplete(() =>
            p.DOScale(0.75f, 0.125f).OnComplete(() => p.DOScale(0.5f, 0.1f)));
    }
}

/// <summary>One bolt flying from a picked-up energy item to the energy bar.</summary>
public sealed class EnergyFXUI : BaseActionFXUI
{
    public static EnergyFXUI? Instance { get; private set; }
    static EnergyFXUI() { World.RegisterReset(() => Instance = null); }
    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void PlayFx3(Vector2 pos)
    {
        Played++;
        var c = NewContainer(1f);
        var p = NewParticle(c, pos);
        p.GetComponent<RectTransform>()!.DOAnchorPos(EndLocal, moveTime).SetEase(easeMove).OnComplete(() =>
        {
            p.LocalScale = Vector3.One;
            p.DOScale(1.5f, 0.15f).OnComplete(() => p.DOScale(1f, 0.4f));
        });
    }
}
