using System.Numerics;
using Engine;

namespace Marbles;

/// <summary>A hand that swipes upwards again and again, fading out at the top of each stroke.</summary>
public sealed class SwipeHint : Component
{
    public RectTransform? hand;
    public float distance = 260f, period = 1.3f;
    private Vector2 _home;
    private float _t;

    public override void Awake() => _home = hand?.AnchoredPosition ?? Vector2.Zero;

    public override void OnEnable() => _t = 0f;

    public override void Update()
    {
        if (hand == null) return;
        _t += Time.unscaledDeltaTime;
        float k = _t % period / period;
        float up = k < 0.7f ? EaseFunctions.Evaluate(Ease.OutCubic, k / 0.7f) : 1f;
        hand.AnchoredPosition = _home + new Vector2(0f, up * distance);
        var img = hand.Node.GetComponent<Image>();
        if (img != null) img.Color = img.Color.WithAlpha(k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f);
    }
}

/// <summary>Keeps a UI element over a point of the scene (seen through the main camera); hidden while there is
/// no point or it lies behind the camera.</summary>
public sealed class ScreenMarker : Component
{
    public Func<Vector3?>? follow;
    public float pulse = 0.08f;
    private float _t;

    public override void LateUpdate()
    {
        var rt = Node.GetComponent<RectTransform>();
        var img = Node.GetComponent<Image>();
        var canvas = Node.GetComponentInParent<Canvas>();
        var cam = Camera.Main;
        var p = follow?.Invoke();
        bool visible = rt != null && canvas != null && cam != null && p.HasValue;
        if (visible)
        {
            var s = cam!.WorldToScreenPoint(p!.Value);
            visible = s.Z > 0.01f;
            if (visible)
            {
                rt!.AnchorMin = rt.AnchorMax = Vector2.Zero;
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.AnchoredPosition = canvas!.FromScreen(new Vector2(s.X, s.Y));
            }
        }
        _t += Time.unscaledDeltaTime;
        float k = 1f + pulse * MathF.Sin(_t * 6f);
        Node.LocalScale = new Vector3(k, k, 1f);
        if (img != null) img.Enabled = visible;
    }
}

/// <summary>Makes a ring on the ground breathe, so the target stands out while the player aims.</summary>
public sealed class RingPulse : Component
{
    public float amount = 0.12f, speed = 5f;
    private float _t;

    public override void Update()
    {
        _t += Time.deltaTime;
        float k = 1f + amount * MathF.Sin(_t * speed);
        Node.LocalScale = new Vector3(k, 1f, k);
    }
}
