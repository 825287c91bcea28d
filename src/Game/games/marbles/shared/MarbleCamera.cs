using System.Collections;
using System.Numerics;
using Engine;

namespace Marbles;

/// <summary>The camera rig of a marble game: the camera it moves, the pose captured at the start, the field of
/// view tween and the smooth move towards a point while turning to look at a node. The three games' camera
/// components derive from it and differ only in where they go and when.</summary>
public abstract class MarbleCamera : Component
{
    public const string NoRotationWarning = "CameraZoomInOut: There is no rotation data defined!";

    public Camera? CameraHandle;
    public Vector3 positionOrigin;
    public Quaternion rotationOrigin = Quaternion.Identity;

    private Routine? _move;

    /// <summary>A move is under way.</summary>
    public bool Moving => _move?.Running ?? false;

    /// <summary>Remembers where the camera stands now; <see cref="ResetCamera"/> goes back there.</summary>
    protected void CaptureOrigin()
    {
        if (CameraHandle == null) return;
        positionOrigin = CameraHandle.Node.Position;
        rotationOrigin = CameraHandle.Node.Rotation;
    }

    /// <summary>Puts the camera back on the captured pose (the field of view stays as it is).</summary>
    public virtual void ResetCamera()
    {
        StopMove();
        if (CameraHandle == null) return;
        CameraHandle.Node.Position = positionOrigin;
        CameraHandle.Node.Rotation = rotationOrigin;
    }

    /// <summary>Tweens the field of view to <paramref name="fiew"/> degrees over <paramref name="duration"/> seconds.</summary>
    public void m_FiewOfView(float fiew, float duration) => CameraHandle?.DOFieldOfView(fiew, duration);

    /// <summary>Starts the smooth move (stopping one under way).</summary>
    protected void StartMove(Vector3 finalPosition, Node? lookAt, float t, bool opening)
    {
        StopMove();
        if (CameraHandle == null) return;
        _move = StartCoroutine(SmoothTranslation(CameraHandle.Node, finalPosition, lookAt, t, opening));
    }

    protected void StopMove()
    {
        if (_move != null) StopCoroutine(_move);
        _move = null;
    }

    /// <summary>The smooth camera move. With <paramref name="opening"/> it first waits 2 s and tweens the field
    /// of view to 75 over 1.25 s. Then, from the start node's pose (P0, Q0), k grows by frame time × t each
    /// frame while it is at most 1: the position is P0 + (final − P0) × k and, with a node to look at, the
    /// rotation is the linear blend from Q0 to the rotation that looks at it from there (k clamped to [0, 1]).</summary>
    public IEnumerator SmoothTranslation(Node start, Vector3 finalPosition, Node? lookAt, float t, bool opening)
    {
        if (opening)
        {
            yield return new WaitSeconds(2f);
            m_FiewOfView(75f, 1.25f);
        }
        var p0 = start.Position;
        var q0 = start.Rotation;
        float k = 0f;
        while (k <= 1f)
        {
            k += Time.deltaTime * t;
            float c = MathUtil.Clamp01(k);
            start.Position = p0 + (finalPosition - p0) * c;
            if (lookAt != null)
            {
                start.LookAt(lookAt.Position);
                start.Rotation = Quaternion.Lerp(q0, start.Rotation, c);
            }
            else Log.Warn(NoRotationWarning);
            yield return null;
        }
    }
}
