using System.Numerics;
using Engine;

namespace HideAndSeek;

/// <summary>The head turns of the watcher: "headrt" / "headr" turn the doll's head to the field and back,
/// "flipheadrt" / "flipheadr" the monster's.</summary>
public sealed class HeadTurnAnim : Component
{
    public Node? dollHead, monsterHead;
    private Tween? _tween;
    public string? LastClip { get; private set; }

    public void Play(string clip)
    {
        _tween?.Kill();
        LastClip = clip;
        switch (clip)
        {
            case "headrt": _tween = dollHead?.DOLocalRotate(new Vector3(0, 180, 0), 0.45f, RotateMode.FastBeyond360).SetEase(Ease.OutBack); break;
            case "headr": _tween = dollHead?.DOLocalRotate(new Vector3(0, 0, 0), 0.35f, RotateMode.FastBeyond360).SetEase(Ease.InOutQuad); break;
            case "flipheadrt": _tween = monsterHead?.DOLocalRotate(new Vector3(-20, 180, 0), 0.4f, RotateMode.FastBeyond360).SetEase(Ease.OutBack); break;
            case "flipheadr": _tween = monsterHead?.DOLocalRotate(new Vector3(0, 0, 0), 0.35f, RotateMode.FastBeyond360).SetEase(Ease.InOutQuad); break;
        }
    }

    /// <summary>Both heads back to their rest pose at once.</summary>
    public void ResetHeads()
    {
        _tween?.Kill();
        _tween = null;
        if (dollHead != null) dollHead.LocalRotation = Quaternion.Identity;
        if (monsterHead != null) monsterHead.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>The watcher at the far end: sings with its back turned during green, turns to look for red.
/// A doll or a monster, as "is_use_doll" says.</summary>
public sealed class AnnabelleDoll : Component
{
    /// <summary>The glow of its gaze, shown while it looks.</summary>
    public Node? range;
    public Node? doll, monster;
    public Animator? animator;
    public HeadTurnAnim? dollAnim;
    public AudioSource? source;
    public AudioClip? dollCounterClip, monsterCounterClip;
    /// <summary>Eye parts shown while the eyes are open / closed.</summary>
    public Node[] openEyes = Array.Empty<Node>(), closedEyes = Array.Empty<Node>();
    private bool isOpen;

    public bool IsOpen => isOpen;
    public bool UseDoll { get; private set; }

    public override void Awake()
    {
        UseDoll = RedLightRules.UseDoll;
        doll?.SetActive(UseDoll);
        monster?.SetActive(!UseDoll);
        if (source != null) source.clip = UseDoll ? dollCounterClip : monsterCounterClip;
        ShowEyes(false);
    }

    public void Refesh()
    {
        source?.Stop();
        if (animator != null) { animator.speed = 1f; animator.Play("Idle"); }
        isOpen = false;
        ShowEyes(false);
        dollAnim?.ResetHeads();
    }

    /// <summary>Sings: the song's pitch follows the speed of the phase.</summary>
    public void PlaySound()
    {
        if (source == null) return;
        source.pitch = GameManager.Instance?.speed ?? 1f;
        source.Play();
    }

    public void OpenEyes()
    {
        if (isOpen) return;
        isOpen = true;
        if (animator != null)
        {
            animator.Play("Look");
            animator.speed = (GameManager.Instance?.speed ?? 1f) * 1.45f;
        }
        dollAnim?.Play(UseDoll ? "headrt" : "flipheadrt");
        ShowEyes(true);
    }

    /// <summary>Turns the head back to the field's far side; the animator keeps its state until the next look
    /// or <see cref="Refesh"/>.</summary>
    public void CloseEyes()
    {
        isOpen = false;
        dollAnim?.Play(UseDoll ? "headr" : "flipheadr");
        ShowEyes(false);
    }

    /// <summary>Freezes the watcher while the second chance is offered: animator speed 0, song paused.</summary>
    public void PauseAnim()
    {
        if (animator != null) animator.speed = 0f;
        source?.Pause();
    }

    /// <summary>The second chance was granted: the animator runs again and the song plays.</summary>
    public void ResumeAnim()
    {
        if (animator != null) animator.speed = (GameManager.Instance?.speed ?? 1f) * 1.45f;
        source?.Play();
    }

    private void ShowEyes(bool open)
    {
        range?.SetActive(open);
        foreach (var n in openEyes) n.SetActive(open);
        foreach (var n in closedEyes) n.SetActive(!open);
    }
}

/// <summary>Small idle motion of the watcher's body at its animator's speed: a sway while its eyes are closed
/// (it sings), stillness while they are open (it looks).</summary>
public sealed class WatcherMotion : Component
{
    public Animator? animator;
    public AnnabelleDoll? watcher;
    public Node? body, leftArm, rightArm;
    private float _t;

    public override void Update()
    {
        if (animator == null) return;
        float sp = animator.speed;
        _t += Time.deltaTime * sp;
        bool looking = watcher != null && watcher.IsOpen;
        float sway = looking ? 0f : MathF.Sin(_t * 2.2f) * 4f;
        if (body != null) body.LocalRotation = MathUtil.Euler(0, 0, sway);
        float arm = looking ? 8f : 14f + MathF.Sin(_t * 2.2f) * 10f;
        if (leftArm != null) leftArm.LocalRotation = MathUtil.Euler(0, 0, -arm);
        if (rightArm != null) rightArm.LocalRotation = MathUtil.Euler(0, 0, arm);
    }
}
