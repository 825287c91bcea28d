using System.Globalization;
using System.Numerics;
using Engine;

namespace FR;

/// <summary>A small health bar floating over an enemy, turned to the camera: green when healthy, through yellow to
/// red, gone once the enemy is down.</summary>
public sealed class EnemyHealthBar : Component
{
    public EnemyController? enemy;
    /// <summary>The bar's node (turned to the camera) and its fill (scaled from the left).</summary>
    public Node? bar, fill;
    public ShapeRenderer? fillRenderer;
    public float width = 1.6f;
    private bool _hidden;

    public static readonly Color Full = new(0.3f, 0.95f, 0.35f), Half = new(1f, 0.85f, 0.2f), Low = new(1f, 0.25f, 0.2f);

    public float Shown { get; private set; } = 1f;

    public void Hide()
    {
        _hidden = true;
        bar?.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (_hidden || bar == null || fill == null || enemy == null) return;
        float f = MathUtil.Clamp01(enemy.getHealthNormalized());
        Shown = f;
        fill.LocalScale = new Vector3(MathF.Max(0.001f, f * width), fill.LocalScale.Y, fill.LocalScale.Z);
        fill.LocalPosition = new Vector3(-width * (1f - f) * 0.5f, 0, -0.01f);
        if (fillRenderer != null) fillRenderer.Color = f > 0.5f ? Color.Lerp(Half, Full, (f - 0.5f) * 2f) : Color.Lerp(Low, Half, f * 2f);
        var cam = Camera.Main;
        if (cam != null) bar.Rotation = cam.Node.Rotation;
    }
}

/// <summary>What a hit looks like on a fighter: its body flashes and the damage floats up from it as a number.</summary>
public sealed class HitFeedback : Component
{
    public Color flash = new(0.9f, 0.9f, 0.9f);
    public Color numberColor = new(1f, 0.95f, 0.4f);
    public float numberHeight = 3f;
    public bool showNumbers = true;

    private readonly List<(Material m, Color was)> _lit = new();
    private float _flashLeft;
    private float _lastNumber = -1f;

    public int Flashes { get; private set; }

    public void Hit(float damage)
    {
        Flashes++;
        if (_flashLeft <= 0f)
        {
            _lit.Clear();
            foreach (var r in Node.GetComponentsInChildren<ShapeRenderer>())
            {
                if (_lit.Exists(x => x.m == r.Material)) continue;
                _lit.Add((r.Material, r.Material.Emission));
                r.Material.Emission = flash;
            }
        }
        _flashLeft = 0.1f;
        if (showNumbers && damage >= 0.5f && Time.time - _lastNumber > 0.08f) Number(damage);
    }

    public override void Update()
    {
        if (_flashLeft <= 0f) return;
        _flashLeft -= Time.deltaTime;
        if (_flashLeft > 0f) return;
        foreach (var (m, was) in _lit) m.Emission = was;
        _lit.Clear();
    }

    public override void OnDisable()
    {
        foreach (var (m, was) in _lit) m.Emission = was;
        _lit.Clear();
        _flashLeft = 0f;
    }

    private void Number(float damage)
    {
        _lastNumber = Time.time;
        var n = new Node("DamageNumber");
        var label = n.AddComponent(new TextLabel
        {
            Text = "-" + MathF.Round(damage).ToString(CultureInfo.InvariantCulture),
            Size = 0.55f,
            Color = numberColor,
        });
        n.SetParent(Node.World?.Root, false);
        var rnd = World.Random;
        n.Position = Node.Position + new Vector3((float)rnd.NextDouble() - 0.5f, numberHeight, (float)rnd.NextDouble() - 0.5f);
        n.DOMoveY(n.Position.Y + 1.6f, 0.7f).SetEase(Ease.OutQuad);
        var c = label.Color;
        DOVirtual.DelayedCall(0.35f, () => { if (label.Alive()) label.Color = c.WithAlpha(0.5f); });
        Destroy(n, 0.7f);
    }
}
