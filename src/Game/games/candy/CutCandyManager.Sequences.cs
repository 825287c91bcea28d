using System.Collections;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace CutCandy;

// The timed parts of the day: the camera's flight from the door to above the table, opening the chosen box,
// the crack or time-out, and lifting the cut shape out.
public sealed partial class CutCandyManager
{
    /// <summary>Height of the view from above for a window of <paramref name="width"/> × <paramref name="height"/>:
    /// a narrower window needs a higher camera to see all four boxes.</summary>
    public static float TopDownHeight(float width, float height)
    {
        float aspect = height <= 0f ? 0.5625f : width / height;
        return MathF.Max((aspect - 0.5625f) * -0.71f / 0.076013505f + 4.89f, 4.8f);
    }

    // ------------------------------------------------------------------ intro

    private void StartIntro()
    {
        UIMenu?.SetActive(false);
        stateGame = 1;
        stateSub = 0;
        if (mainCamera != null)
        {
            mainCamera.Node.LocalPosition = IntroStart;
            mainCamera.Node.LocalRotation = MathUtil.Euler(IntroStartEuler);
        }
        StartCoroutine(Intro());
    }

    private IEnumerator Intro()
    {
        var cam = mainCamera?.Node;
        yield return new WaitSeconds(0.5f);
        if (cam != null) yield return cam.DOLocalMove(IntroNear, 0.6857143f).SetEase(Ease.Linear).WaitForCompletion();
        stateSub = 1;
        if (cam != null)
        {
            cam.DOLocalRotateQuaternion(MathUtil.Euler(MenuCameraEuler), 0.331f).SetEase(Ease.Linear);
            yield return cam.DOLocalMove(IntroCentre, 0.332f).SetEase(Ease.Linear).WaitForCompletion();
        }
        stateSub = 2;
        yield return new WaitSeconds(0.5f);
        if (cam != null)
        {
            float h = TopDownHeight(World.ScreenWidth, World.ScreenHeight);
            cam.DOLocalRotateQuaternion(MathUtil.Euler(TopDownEuler), 0.717f).SetEase(Ease.Linear);
            yield return cam.DOLocalMove(new Vector3(0f, h, 0f), 0.718f).SetEase(Ease.Linear).WaitForCompletion();
        }
        stateGame = 2;
        stateSub = 0;
        UITut?.SetActive(true);
        ShowPickHint(true);
        ShowHoldHint(false);
    }

    private void ShowPickHint(bool on) { if (UITut != null && UITut.ChildCount > 0) UITut.GetChild(0).SetActive(on); }
    private void ShowHoldHint(bool on) { if (UITut != null && UITut.ChildCount > 1) UITut.GetChild(1).SetActive(on); }

    // ------------------------------------------------------------------ choosing a box

    private void ChooseBox(Node box)
    {
        Log("Hit: {0}", box.Name);
        stateGame = 3;
        stateSub = 0;
        currentBox = box;
        posTarget = box.Position + new Vector3(0f, 0f, 0.2f);
        currentCandy = box.Parent?.GetComponent<CandyOrigin>();
        var path = currentCandy?.Path;

        if (needleOb != null) needleOb.Position = box.Position + RestingNeedleOffset;
        ShowPickHint(false);
        AudioManager.Instance?.Play(MusicName, true);
        var bp = box.Position;
        mainCamera?.Node.DOMove(new Vector3(bp.X, 3f, bp.Z + 0.2f), 0.718f).SetEase(Ease.Linear);

        // the outline at the needle's height, shifted onto this candy
        listPointMove.Clear();
        var wps = path?.wps ?? new List<Vector3>();
        var del = currentCandy?.delPaths ?? Vector3.Zero;
        float y = needleObMove?.Position.Y ?? DotHeight;
        foreach (var w in wps) listPointMove.Add(new Vector3(w.X + del.X, y, w.Z + del.Z));
        Log("check cut candy add point listPointMove={0}, listp={1}", listPointMove.Count, wps.Count);
        if (needleObMove != null && listPointMove.Count > 0) needleObMove.Position = listPointMove[0];
        speedMove = 0f;
        idxPoint = 1;
        dirMove = wps.Count > 1 ? MathUtil.NormalizeSafe(wps[1] - wps[0]) : Vector3.UnitX;
        SetText(txtShape, currentCandy == null ? "" : "CUT OUT THE " + currentCandy.shapeName);

        StartCoroutine(OpenBox(box));
    }

    private IEnumerator OpenBox(Node box)
    {
        yield return new WaitSeconds(0.1f);
        if (box.ChildCount > 0)
        {
            var bp = box.Position;
            yield return box.GetChild(0).DOMove(new Vector3(bp.X - 1.2f, bp.Y, bp.Z), 1f).WaitForCompletion();
        }
        stateSub = 1;
        UIIngame?.SetActive(true);
        ShowHoldHint(true);
    }

    // ------------------------------------------------------------------ the loss

    /// <summary>The candy cracked or the time ran out: everything breaks, the guard shoots, the camera turns
    /// round to the player; the lose screen follows.</summary>
    public void gameLose()
    {
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("AppError", 1f);
        GameHelper.Vibrate(Type_vibreate.Vib_Error);
        needleOb?.SetActive(false);
        needleObMove?.SetActive(false);

        if (currentCandy != null)
        {
            foreach (var piece in currentCandy.listBounds)
                if (piece.LocalScale.X >= 0.95f) Crack(piece);
            if (currentCandy.coreCandy != null)
                foreach (var part in currentCandy.coreCandy.Children)
                    if (part.LocalScale.X > 0.95f) part.LocalScale = new Vector3(0.9f);
            // a crack shows across the disc; a time-out leaves the candy in pieces without one
            if (isOverTime == 0) currentCandy.crackLines?.SetActive(true);
        }
        ReturnDots();
        Gauge?.SetActive(true);
        UIWarning?.SetActive(false);
        SetText(txtLoseTitle, isOverTime != 0 ? "TIME'S UP!" : "IT CRACKED!");

        Invoke(() =>
        {
            blood?.SetActive(true);
            if (audioSource != null && gunSound != null) audioSource.PlayOneShot(gunSound, 1f);
            mainCharacter?.CrossFadeInFixedTime("Dead", 0.1f);
            ShotFired?.Invoke();
        }, 1f);
        othersChar?.SetActive(false);
        Invoke(() => UILose?.SetActive(true), 3f);

        if (mainCamera != null)
        {
            var cam = mainCamera.Node;
            cam.DOKill();
            cam.DOLocalRotateQuaternion(MathUtil.Euler(LoseCameraEuler), 0.5f).SetEase(Ease.Linear);
            cam.DOLocalMove(LoseCameraPosition, 0.5f).SetEase(Ease.Linear);
        }
        outcome.Lost();
    }

    /// <summary>Called with the shot of a loss (the scene shows a guard's muzzle flash).</summary>
    public Action? ShotFired;

    // ------------------------------------------------------------------ the win

    /// <summary>The needle reached the end of the outline: the prize, then the shape is lifted out and turned
    /// to the camera; the win screen follows.</summary>
    public void gameWin()
    {
        AudioManager.Instance?.Stop();
        AudioManager.Instance?.PlayOneShot("Victory", 1f);
        ReturnDots();
        Gauge?.SetActive(false);
        GameHelper.Vibrate(Type_vibreate.Vib_Success);
        UIWarning?.SetActive(false);
        needleOb?.SetActive(false);
        needleObMove?.SetActive(false);

        int prize = RoundFlow.AwardPrize(World.Random);
        SetText(txtWinMoney, SdkUtil.converMoney((long)prize * 1000L));
        SetText(txtTotalMoney, SdkUtil.converMoney((long)GameRes.Gold * 1000L));
        othersChar?.SetActive(false);
        if (isOverTime == 0) WinCount += 1;

        var core = currentCandy?.coreCandy;
        if (core != null)
        {
            core.DOMoveY(core.Position.Y + 0.5f, 1f).OnComplete(() => LiftedOut(core));
            core.DOScale(1f, 2f).OnComplete(() =>
            {
                stateSub = 1;
                mainCharacter?.CrossFadeInFixedTime("Victory", 0.1f);
            });
        }
        else Invoke(() => UIWin?.SetActive(true), 3f);
        iswin = true;
        outcome.Won();
    }

    /// <summary>The shape is up: the camera rides with it while it turns its face to the camera.</summary>
    private void LiftedOut(Node core)
    {
        if (mainCamera != null)
        {
            var cam = mainCamera.Node;
            cam.DOKill();
            cam.SetParent(core, true);
            var lp = cam.LocalPosition;
            cam.LocalPosition = new Vector3(0f, lp.Y, 0f);
        }
        var turn = core.Name == "Um" ? new Vector3(90f, 0f, 0f) : new Vector3(-90f, 0f, 0f);
        core.DOLocalRotateQuaternion(MathUtil.Euler(turn), 1f).SetEase(Ease.Linear);
        Invoke(() => UIWin?.SetActive(true), 3f);
    }
}
