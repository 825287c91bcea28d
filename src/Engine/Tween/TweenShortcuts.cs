using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts on nodes, cameras, UI graphics, canvas groups, rect transforms and materials.
/// Each creates a tween in the world of its target (the current world for a target outside any world)
/// whose target is the object it was called on.</summary>
public static class TweenShortcuts
{
    private static TweenSystem Sys(Node n) => TweenSystem.Of(n);
    private static TweenSystem Sys(Component c) => c.Node != null ? TweenSystem.Of(c.Node) : TweenSystem.Current;

    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    private static Vector4 V(float f) => new(f, 0f, 0f, 0f);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    private static ValueTweener Value(Node n, TweenProp p, Vector4 end, float dur) =>
        Sys(n).Add(new ValueTweener(p, n, end, dur), n);

    // ------------------------------------------------------------------ Node: position

    /// <summary>Moves the node's world position to <paramref name="endValue"/>.</summary>
    public static Tweener DOMove(this Node n, Vector3 endValue, float duration) => Value(n, TweenProp.Position, V(endValue), duration);
    public static Tweener DOMoveX(this Node n, float endValue, float duration) => Value(n, TweenProp.PositionX, V(endValue), duration);
    public static Tweener DOMoveY(this Node n, float endValue, float duration) => Value(n, TweenProp.PositionY, V(endValue), duration);
    public static Tweener DOMoveZ(this Node n, float endValue, float duration) => Value(n, TweenProp.PositionZ, V(endValue), duration);

    /// <summary>Moves the node's local position to <paramref name="endValue"/>.</summary>
    public static Tweener DOLocalMove(this Node n, Vector3 endValue, float duration) => Value(n, TweenProp.LocalPosition, V(endValue), duration);
    public static Tweener DOLocalMoveX(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalPositionX, V(endValue), duration);
    public static Tweener DOLocalMoveY(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalPositionY, V(endValue), duration);
    public static Tweener DOLocalMoveZ(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalPositionZ, V(endValue), duration);

    // ------------------------------------------------------------------ Node: scale

    /// <summary>Scales the node's local scale to <paramref name="endValue"/>.</summary>
    public static Tweener DOScale(this Node n, Vector3 endValue, float duration) => Value(n, TweenProp.LocalScale, V(endValue), duration);
    /// <summary>Scales the node's local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener DOScale(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalScale, V(new Vector3(endValue)), duration);
    public static Tweener DOScaleX(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalScaleX, V(endValue), duration);
    public static Tweener DOScaleY(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalScaleY, V(endValue), duration);
    public static Tweener DOScaleZ(this Node n, float endValue, float duration) => Value(n, TweenProp.LocalScaleZ, V(endValue), duration);

    // ------------------------------------------------------------------ Node: rotation

    /// <summary>Rotates the node's world rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tweener DORotate(this Node n, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Sys(n).Add(new EulerRotationTweener(n, false, endValue, duration, mode), n);

    /// <summary>Rotates the node's local rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tweener DOLocalRotate(this Node n, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Sys(n).Add(new EulerRotationTweener(n, true, endValue, duration, mode), n);

    /// <summary>Rotates the node's world rotation to <paramref name="endValue"/> the shortest way.</summary>
    public static Tweener DORotateQuaternion(this Node n, Quaternion endValue, float duration) =>
        Sys(n).Add(new QuaternionTweener(n, false, endValue, duration), n);

    /// <summary>Rotates the node's local rotation to <paramref name="endValue"/> the shortest way.</summary>
    public static Tweener DOLocalRotateQuaternion(this Node n, Quaternion endValue, float duration) =>
        Sys(n).Add(new QuaternionTweener(n, true, endValue, duration), n);

    /// <summary>Turns the node (world rotation) to look at <paramref name="towards"/>; the look direction is taken when the tween starts.</summary>
    public static Tweener DOLookAt(this Node n, Vector3 towards, float duration, Vector3? up = null) =>
        Sys(n).Add(new QuaternionTweener(n, towards, up, duration), n);

    /// <summary>Rotates the local rotation by <paramref name="byValue"/> (Euler degrees) in a way that adds up with other
    /// rotations of the node: each frame applies only its own change since the last frame.</summary>
    public static Tweener DOBlendableLocalRotateBy(this Node n, Vector3 byValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Sys(n).Add(new BlendRotateTweener(n, true, byValue, duration, mode), n);

    /// <summary>World-rotation variant of <see cref="DOBlendableLocalRotateBy"/>.</summary>
    public static Tweener DOBlendableRotateBy(this Node n, Vector3 byValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Sys(n).Add(new BlendRotateTweener(n, false, byValue, duration, mode), n);

    // ------------------------------------------------------------------ Node: jump

    /// <summary>Jumps the node (world position) to <paramref name="endValue"/> in <paramref name="numJumps"/> arcs of
    /// height <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tweener DOJump(this Node n, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Sys(n).Add(new JumpTweener(n, false, endValue, jumpPower, numJumps, duration), n);

    /// <summary>Local-position variant of <see cref="DOJump"/>.</summary>
    public static Tweener DOLocalJump(this Node n, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Sys(n).Add(new JumpTweener(n, true, endValue, jumpPower, numJumps, duration), n);

    // ------------------------------------------------------------------ Node: control

    /// <summary>Kills every tween whose target is this node or one of its components; returns how many.</summary>
    public static int DOKill(this Node n, bool complete = false) => n.World?.FindSystem<TweenSystem>()?.KillNode(n, complete)
        ?? World.Current?.FindSystem<TweenSystem>()?.KillNode(n, complete) ?? 0;

    /// <summary>Completes every tween whose target is this node or one of its components.</summary>
    public static int DOComplete(this Node n) => n.World?.FindSystem<TweenSystem>()?.CompleteNode(n)
        ?? World.Current?.FindSystem<TweenSystem>()?.CompleteNode(n) ?? 0;

    /// <summary>Kills every tween whose target is this component.</summary>
    public static int DOKill(this Component c, bool complete = false) => SystemOrNull(c)?.Kill(c, complete) ?? 0;

    /// <summary>Kills every tween whose target is this material.</summary>
    public static int DOKill(this Material m, bool complete = false) => World.Current?.FindSystem<TweenSystem>()?.Kill(m, complete) ?? 0;

    private static TweenSystem? SystemOrNull(Component c) => (c.Node?.World ?? World.Current)?.FindSystem<TweenSystem>();

    // ------------------------------------------------------------------ Camera

    /// <summary>Tweens the camera's vertical field of view (degrees).</summary>
    public static Tweener DOFieldOfView(this Camera cam, float endValue, float duration) =>
        Sys(cam).Add(new ValueTweener(TweenProp.CameraFieldOfView, cam, V(endValue), duration), cam);

    // ------------------------------------------------------------------ UI graphics (Image, Text)

    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tweener DOFade(this Graphic g, float endValue, float duration) =>
        Sys(g).Add(new ValueTweener(TweenProp.GraphicAlpha, g, V(endValue), duration), g);

    /// <summary>Tweens the graphic's colour (alpha included).</summary>
    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        Sys(g).Add(new ValueTweener(TweenProp.GraphicColor, g, V(endValue), duration), g);

    /// <summary>Tweens the image's fill amount (0..1).</summary>
    public static Tweener DOFillAmount(this Image img, float endValue, float duration) =>
        Sys(img).Add(new ValueTweener(TweenProp.FillAmount, img, V(Math.Clamp(endValue, 0f, 1f)), duration), img);

    // ------------------------------------------------------------------ CanvasGroup

    /// <summary>Tweens the canvas group's alpha.</summary>
    public static Tweener DOFade(this CanvasGroup g, float endValue, float duration) =>
        Sys(g).Add(new ValueTweener(TweenProp.CanvasGroupAlpha, g, V(endValue), duration), g);

    // ------------------------------------------------------------------ RectTransform

    /// <summary>Tweens the anchored position.</summary>
    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Sys(rt).Add(new ValueTweener(TweenProp.AnchorPos, rt, V(endValue), duration), rt);
    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Sys(rt).Add(new ValueTweener(TweenProp.AnchorPosX, rt, V(endValue), duration), rt);
    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Sys(rt).Add(new ValueTweener(TweenProp.AnchorPosY, rt, V(endValue), duration), rt);
    /// <summary>Tweens the size delta.</summary>
    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Sys(rt).Add(new ValueTweener(TweenProp.SizeDelta, rt, V(endValue), duration), rt);

    // ------------------------------------------------------------------ Material

    /// <summary>Tweens the alpha of the material's colour.</summary>
    public static Tweener DOFade(this Material m, float endValue, float duration) =>
        TweenSystem.Current.Add(new ValueTweener(TweenProp.MaterialAlpha, m, V(endValue), duration), m);

    /// <summary>Tweens the material's colour (alpha included).</summary>
    public static Tweener DOColor(this Material m, Color endValue, float duration) =>
        TweenSystem.Current.Add(new ValueTweener(TweenProp.MaterialColor, m, V(endValue), duration), m);
}
