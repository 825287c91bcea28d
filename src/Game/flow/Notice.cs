/*
 * Play restarts the clock in _t, and Update turns that clock into alpha and scale until Duration
 * is reached.
 */
using Engine;

namespace Game;

/// <summary>A short UI animation: the node pops in, stays, and fades out (the "no advert" notice).</summary>
public sealed class NoticeAnimation : Component
{
    public CanvasGroup? Group;
    public float Duration = 2f;
    /// <summary>
    /// Seconds since Play; any negative value means idle.
    /// </summary>
    private float _t = -1f;
    public int PlayCount { get; private set; }
    public bool IsPlaying => _t >= 0f;

    public override void Awake()
    {
        Group ??= Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        Group.Alpha = 0f;
        Group.BlocksRaycasts = false;
    }

    public void Play()
    {
        PlayCount++;
        _t = 0f;
        Node.SetActive(true);
    }

    public override void Update()
    {
        if (_t < 0f || Group == null) return;
        // Unscaled time keeps the notice moving while the game's time scale is zero.
        _t += Time.unscaledDeltaTime;
        // With Duration 2, alpha rises until 0.2 s, holds at 1, then falls from 1.6 s; at 1.8 s it
        // is 0.5.
        float a = _t < 0.2f ? _t / 0.2f : _t > Duration - 0.4f ? MathF.Max(0f, (Duration - _t) / 0.4f) : 1f;
        Group.Alpha = a;
        float s = _t < 0.2f ? 0.8f + _t : 1f;
        Node.LocalScale = new System.Numerics.Vector3(s, s, 1);
        if (_t >= Duration) { _t = -1f; Group.Alpha = 0f; }
    }
}
