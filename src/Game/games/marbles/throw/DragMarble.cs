using System.Collections;
using System.Numerics;
using Engine;

namespace Marbles;

/// <summary>One marble: the flick that throws it and the judgement after it lands. While the marble is in hand
/// a press shows the pit's aiming ring and a release flicks it: an upward flick (the release above the press)
/// throws it with a speed that grows with the flick's length, turned by the camera; any other release keeps
/// it in hand. Two seconds after its first contact with anything the marble is frozen for a moment and the
/// game judges the throw.</summary>
public sealed class DragMarble : Component
{
    /// <summary>Screen pixels of flick per unit of speed.</summary>
    public const float PixelsPerSpeed = 165f;
    /// <summary>How far below its lowest ground a lost marble may fall, and how long a thrown marble may fly
    /// without touching anything, before it is judged where it is.</summary>
    public const float LostBelow = -3f, LongestFlight = 6f;

    /// <summary>Pointer position at the press, in screen pixels counted up from the bottom.</summary>
    public Vector3 m_StartPos;
    public Rigidbody? m_rigidbody;
    /// <summary>Set at the first contact after a reset.</summary>
    public bool m_IsStopMove;
    /// <summary>Set once thrown; input is ignored from then on.</summary>
    public bool m_IsThrow;

    private bool _pressed;
    private float _flight;

    /// <summary>Where the marble first touched something after its throw.</summary>
    public Vector3? FirstContact { get; private set; }
    /// <summary>The velocity it was thrown with.</summary>
    public Vector3 ThrowVelocity { get; private set; }

    public override void Awake()
    {
        m_rigidbody ??= GetComponent<Rigidbody>();
        if (m_rigidbody != null) m_rigidbody.UseGravity = false;
    }

    /// <summary>Ready to be thrown: not thrown, not landed, hanging where it is placed (kinematic for a tenth of
    /// a second, then free but without gravity).</summary>
    public void ResetData()
    {
        m_IsStopMove = false;
        m_IsThrow = false;
        _pressed = false;
        _flight = 0f;
        FirstContact = null;
        if (m_rigidbody == null) return;
        m_rigidbody.UseGravity = false;
        m_rigidbody.IsKinematic = true;
        // the marble may be inactive now: the call is scheduled on the world so it still comes
        World.Routines.Delay(0.1f, KillRigidBody, this);
    }

    public void KillRigidBody()
    {
        if (m_rigidbody != null) m_rigidbody.IsKinematic = false;
    }

    /// <summary>The pointer position as the flick measures it: pixels from the bottom-left corner.</summary>
    public static Vector3 ScreenPoint(World w, Vector2 pointer) => new(pointer.X, w.ScreenHeight - pointer.Y, 0f);

    /// <summary>The throw of a flick from <paramref name="start"/> to <paramref name="release"/> (pixels counted up
    /// from the bottom), seen by a camera turned by <paramref name="camera"/>: with d = start − release, L = |d|
    /// and n = d / L, an upward flick (n.y below -0.1) gives (L / 165) × (camera × (−n.x, 1.5, 1)); any other
    /// flick gives none.</summary>
    public static Vector3? FlickVelocity(Vector3 start, Vector3 release, Quaternion camera)
    {
        var d = start - release;
        float len = d.Length();
        if (len < 1e-4f) return null;
        var n = d / len;
        if (!(n.Y < -0.1f)) return null;
        return len / PixelsPerSpeed * Vector3.Transform(new Vector3(-n.X, 1.5f, 1f), camera);
    }

    public override void Update()
    {
        if (m_IsThrow) return;
        var input = World.Input;
        var pit = BallPit.Instance;
        if (input.PointerDown)
        {
            // a press on a button or a covering panel is the screen's, not a flick
            if (MarblePointer.OverUi(World)) return;
            _pressed = true;
            pit?.ShowIndicator(true);
            m_StartPos = ScreenPoint(World, input.PointerPosition);
        }
        if (input.PointerUp && _pressed)
        {
            _pressed = false;
            var cam = Camera.Main;
            var rot = cam != null ? cam.Node.Rotation : Quaternion.Identity;
            var v = FlickVelocity(m_StartPos, ScreenPoint(World, input.PointerPosition), rot);
            if (v == null) return;
            Throw(v.Value);
            pit?.ShowIndicator(false);
        }
    }

    private void Throw(Vector3 velocity)
    {
        m_IsThrow = true;
        ThrowVelocity = velocity;
        if (m_rigidbody == null) return;
        // a flick in the first tenth of a second after the marble appears still throws it
        m_rigidbody.IsKinematic = false;
        m_rigidbody.UseGravity = true;
        m_rigidbody.Velocity = velocity;
        ThrowMarblesController.Instance?.OnMarbleThrown();
    }

    public override void FixedUpdate()
    {
        if (!m_IsThrow || m_IsStopMove) return;
        _flight += Time.fixedDeltaTime;
        // a marble that leaves the yard or never lands is judged where it is, so the game goes on
        if (Node.Position.Y < LostBelow || _flight > LongestFlight) Landed();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!m_IsStopMove) Landed();
    }

    private void Landed()
    {
        m_IsStopMove = true;
        FirstContact = Node.Position;
        StartCoroutine(Judge());
    }

    private IEnumerator Judge()
    {
        yield return new WaitSeconds(2f);
        if (m_rigidbody != null) m_rigidbody.IsKinematic = true;
        ThrowMarblesController.Instance?.CheckCountMarble();
        yield return new WaitSeconds(0.1f);
        if (m_rigidbody != null) m_rigidbody.IsKinematic = false;
    }
}

/// <summary>Whether the pointer is over the screen's own pieces (buttons, covering panels, the day's
/// transition) rather than the scene.</summary>
public static class MarblePointer
{
    public static bool OverUi(World w)
    {
        if (w.Input.PointerOverUi) return true;
        var ui = w.FindSystem<UiSystem>();
        if (ui == null) return false;
        ui.Layout();
        return ui.HitTest(w.Input.PointerPosition) != null;
    }
}
