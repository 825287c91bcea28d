using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The player's contestant: it jumps to the pane of the next pair (or the end platform) that the player
/// taps, turns round and dances on the end platform, falls through a pane that breaks, and is shot when the
/// time runs out before its first jump.</summary>
public sealed class PlayerManager : Component
{
    public static PlayerManager? Instance { get; private set; }
    static PlayerManager() { World.RegisterReset(() => Instance = null); }

    /// <summary>Below this local height the contestant is falling.</summary>
    public const float FallHeight = 0.45f;
    public const string WinNode = "win", GroundNode = "Plane", PaneTag = "Glass";

    public SetUpBridge? SetUpBridge;
    public BotController? BotController;
    public Camera? MainCamera;
    public Animator? animator;
    public bool isJumping;
    public bool isWin;
    public bool isFail;
    public int JumpCount;
    public ParticleEffect? FXDeath;
    public bool OnPlay;
    public Node? Arrow;
    public Material? MatBody;
    public bool b;
    public bool StartJump;
    public bool offJump;

    /// <summary>Layers the tap ray ignores (the contestants themselves and flying shards).</summary>
    public int tapIgnoreMask;

    private bool _grounded;

    /// <summary>Taps that started a jump.</summary>
    public int JumpsStarted { get; private set; }
    /// <summary>Shots fired at the player.</summary>
    public int ShotsTaken { get; private set; }
    /// <summary>The jump tween (wind-up done, in the air) is running.</summary>
    public bool InFlight { get; private set; }

    private Rigidbody? Body => Node.GetComponent<Rigidbody>();

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        if (MatBody == null) return;
        var puppet = Node.GetComponentInChildren<Puppet>();
        if (puppet == null) return;
        puppet.ShirtMaterial.Color = MatBody.Color;
        puppet.TrousersMaterial.Color = MatBody.Color;
    }

    public override void Update()
    {
        if (!b && Node.LocalPosition.Y < FallHeight)
        {
            b = true;
            isFail = true;
            animator?.CrossFadeInFixedTime("Falling", 0.1f);
            var ui = UiControler.Instance;
            if (ui != null) ui.OnTime = false;
        }
        if (Input.PointerUp && !(World.Input.PointerOverUi)) Tap(Input.PointerPosition);
    }

    /// <summary>A tap at a window pixel: a ray from the camera picks the pane or platform to jump to.</summary>
    public void Tap(Vector2 screen)
    {
        var cam = MainCamera;
        if (cam == null || !cam.Alive()) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, 500f, Physics.DefaultRaycastLayers & ~tapIgnoreMask)) return;
        var node = hit.Node;
        if (node.Tag != PaneTag || !OnPlay || isFail || isJumping || isWin) return;
        var setUp = SetUpBridge;
        int count = setUp?.glassCount ?? 0;
        var glass = node.GetComponentInChildren<Glass>(true);
        if (glass != null && glass.id != JumpCount) return;
        if (node.Name == WinNode)
        {
            if (JumpCount < count) return;
            if (JumpCount == count) isWin = true;
        }
        isJumping = true;
        JumpCount++;
        JumpsStarted++;
        if (JumpCount == count && setUp?.ColliderEnd != null) setUp.ColliderEnd.Enabled = true;
        StartCoroutine(Jump(node.Position));
    }

    private IEnumerator Jump(Vector3 target)
    {
        if (offJump) yield break;
        animator?.CrossFadeInFixedTime("Jump", 0.1f);
        yield return new WaitSeconds(1f);
        Arrow?.SetActive(false);
        AudioManager.Instance?.PlayOneShot("Jump", 1f);
        StartJump = true;
        InFlight = true;
        var body = Body;
        if (body != null) body.IsKinematic = true;
        var local = Node.Parent != null ? Node.Parent.InverseTransformPoint(target) : target;
        Node.DOLocalJump(local, 1f, 1, 1f).OnComplete(Landed);
    }

    private void Landed()
    {
        InFlight = false;
        var body = Body;
        if (body != null) body.IsKinematic = false;
        isJumping = false;
        Arrow?.SetActive(true);
        var glasses = SetUpBridge?.Glasses;
        if (JumpCount > 1 && glasses != null && JumpCount - 2 < glasses.Count) glasses[JumpCount - 2].isBlock = false;
        if (!isWin) return;

        var ui = UiControler.Instance;
        if (ui != null) ui.OnTime = false;
        Node.DOLocalRotate(new Vector3(0, 180, 0), 1f).OnComplete(() =>
        {
            var setUp = SetUpBridge;
            if (setUp == null) return;
            setUp.isbreaking = true;
            Invoke(() => GlassBridge.Instance?.OnComplete(), setUp.glassCount * 0.2f + 2.5f);
        });
        Arrow?.SetActive(false);
        AudioManager.Instance?.PlayOneShot("Victory", 1f);
        animator?.CrossFadeInFixedTime("Dance" + World.Random.Next(1, 5), 0.1f);
        CameraControler.Instance?.PlayerVictory();
        ui?.TimeOn?.SetActive(false);
        offJump = true;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Node.Name != GroundNode || _grounded) return;
        _grounded = true;
        FXDeath?.Play();
        Invoke(() => { if (!isWin) GlassBridge.Instance?.OnLose(); }, 1f);
    }

    /// <summary>The guards' answer to a time-out: a contestant who never left the start is shot.</summary>
    public void PlayerDie() => StartCoroutine(Die());

    private IEnumerator Die()
    {
        if (!StartJump)
        {
            yield return new WaitSeconds(0.2f);
            var guns = BotController?.gun;
            if (guns != null && guns.Length > 0)
            {
                var gun = guns[World.Random.Next(guns.Length)];
                gun?.OnActive(new[] { gun.MuzzlePosition, Node.Position });
            }
            ShotsTaken++;
            FXDeath?.Play();
            animator?.SetTrigger("Dead");
            AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 0.8f);
            yield return null;
        }
        yield return new WaitSeconds(1f);
        yield return new WaitSeconds(1f);
        if (!isWin) GlassBridge.Instance?.OnLose();
    }
}
