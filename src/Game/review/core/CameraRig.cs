using System.Collections;
using System.Numerics;
using Engine;

namespace FR;

/// <summary>The road game's camera: it follows the player from an offset, easing sideways and up and down but
/// keeping exactly level with the player along the road.</summary>
public sealed class CameraUpdate : Component
{
    public Vector3 m_FollowOffset = GameManager.MenuOffset;
    /// <summary>Sideways easing: the camera closes smoothDragX × 10 of the gap per second.</summary>
    public float smoothDragX = 0.35f;
    public bool m_DisableFollow;
    public Camera? cameraMain;
    /// <summary>What the camera follows (the player).</summary>
    public Node? followTarget;

    public void m_Follow(Node? target) => followTarget = target;

    /// <summary>Turns the camera once to look at <paramref name="target"/> (nothing for none).</summary>
    public void m_LookAt(Node? target)
    {
        if (target.Alive()) Node.LookAt(target!.Position);
    }

    /// <summary>Tweens the field of view to <paramref name="fiew"/> over <paramref name="duration"/> seconds.</summary>
    public void m_FiewOfView(float fiew, float duration)
    {
        if (cameraMain == null) return;
        cameraMain.DOKill();
        if (duration <= 0f) cameraMain.FieldOfView = fiew;
        else cameraMain.DOFieldOfView(fiew, duration);
    }

    public override void LateUpdate()
    {
        var t = followTarget;
        if (!t.Alive()) return;
        float dt = Time.deltaTime;
        var target = t!.Position + m_FollowOffset;
        var p = Node.Position;
        float x = MathUtil.Lerp(p.X, target.X, smoothDragX * 10f * dt);
        float y = MathUtil.Lerp(p.Y, target.Y, 5f * dt);
        if (!m_DisableFollow) Node.Position = new Vector3(x, y, target.Z);
    }

    /// <summary>Puts the camera at its follow point at once.</summary>
    public void Snap()
    {
        if (followTarget.Alive()) Node.Position = followTarget!.Position + m_FollowOffset;
    }
}

/// <summary>Moves the follow offset of the camera and turns it. An offset change of time T eases in by a
/// growing fraction each frame and lands on the target after about T² seconds.</summary>
public sealed class CameraController : Singleton<CameraController>
{
    public CameraUpdate? virtualCamera;
    private Routine? _offsetRoutine;
    private Tween? _angleTween;

    public bool OffsetMoving => _offsetRoutine?.Running ?? false;

    public void SetCameraOffset(Vector3 offset, float time)
    {
        if (virtualCamera == null) return;
        if (time <= 0f)
        {
            StopCoMovement();
            virtualCamera.m_FollowOffset = offset;
            return;
        }
        StopCoMovement();
        _offsetRoutine = StartCoroutine(MoveOffset(offset, time));
    }

    private IEnumerator MoveOffset(Vector3 target, float time)
    {
        var cam = virtualCamera!;
        float t = 0f;
        while (t < time)
        {
            cam.m_FollowOffset += (target - cam.m_FollowOffset) * MathUtil.Clamp01(t / time);
            t += Time.deltaTime / time;
            yield return null;
        }
        cam.m_FollowOffset = target;
    }

    public void SetAngleCamera(Vector3 angle, float time)
    {
        if (virtualCamera == null) return;
        StopCoAngle();
        _angleTween = virtualCamera.Node.DORotate(angle, time);
    }

    /// <summary>Turns the camera to look at <paramref name="target"/> over <paramref name="time"/> seconds.</summary>
    public void LookAtOver(Vector3 target, float time)
    {
        if (virtualCamera == null) return;
        StopCoAngle();
        _angleTween = virtualCamera.Node.DOLookAt(target, time);
    }

    public void StopCoMovement()
    {
        if (_offsetRoutine != null) StopCoroutine(_offsetRoutine);
        _offsetRoutine = null;
    }

    public void StopCoAngle()
    {
        _angleTween?.Kill();
        _angleTween = null;
    }
}
