using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace CutCandy;

// One frame of the day: the menu's first press, the choice of a box, and the cut itself (speed, gauge, clock,
// the needle's advance along the outline, the dotted trail and the outline pieces).
public sealed partial class CutCandyManager
{
    /// <summary>Speed the needle must pass to move at all, as a fraction of the top speed.</summary>
    public const float MoveFraction = 26f / 240f;
    /// <summary>Speed past which the warning shows.</summary>
    public const float WarnFraction = 196f / 240f;
    /// <summary>Speed past which the candy cracks.</summary>
    public const float CrackFraction = 206f / 240f;

    public override void Update()
    {
        switch (stateGame)
        {
            case 0: UpdateMenu(); break;
            case 2: UpdateChoosing(); break;
            case 3: UpdateCutting(Time.deltaTime); break;
        }
    }

    // ------------------------------------------------------------------ menu and choosing

    private void UpdateMenu()
    {
        if (!Input.PointerDown) return;
        // the day's name and season are still fading in over a black screen: nothing to press yet
        if (GameMaster.Instance is { TransitionRunning: true }) return;
        if (PressIsOn(OtherGameName)) return;
        StartIntro();
    }

    /// <summary>True when the UI element under the pointer (or one of its parents) has a name containing
    /// <paramref name="part"/>.</summary>
    private bool PressIsOn(string part)
    {
        var ui = World.FindSystem<UiSystem>();
        if (ui == null) return false;
        ui.Layout();
        var hit = ui.HitTest(Input.PointerPosition);
        for (var n = hit?.Graphic.Node; n != null; n = n.Parent)
        {
            if (n.Name.Contains(part, StringComparison.Ordinal)) return true;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return false;
    }

    private void UpdateChoosing()
    {
        if (!Input.PointerDown || mainCamera == null) return;
        var ray = mainCamera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, 100f)) return;
        if (!hit.Node.Name.Contains(BoxName, StringComparison.Ordinal)) return;
        ChooseBox(hit.Node);
    }

    // ------------------------------------------------------------------ cutting

    private void UpdateCutting(float dt)
    {
        if (stateSub == 0) return;
        bool down = Input.PointerDown, up = Input.PointerUp;
        if (stateSub == 1)
        {
            if (!down) return;
            stateSub = 2;
            ShowHoldHint(false);
            NeedleModel?.DOLocalMove(NeedleDown, 0.12f);
            // this press is also the first press of the cut, below
        }

        // speed: a press pushes, holding speeds up, letting go slows down faster and faster
        if (down)
        {
            isHoldNeedle = true;
            tIncreaseSpeed = 0f;
            speedMove = MathF.Min(speedMove + 0.2f, MaxSpeedMove);
            isWarningHoldNeedle = 0;
            timeVibrateHodlNeedle = 0f;
            needleObMove?.SetActive(true);
            needleOb?.SetActive(false);
            UIWarning?.SetActive(false);
        }
        else if (up)
        {
            isHoldNeedle = false;
            subSpeed = 0.005f;
            isWarningHoldNeedle = 0;
            UIWarning?.SetActive(false);
        }
        tIncreaseSpeed += dt;
        if (tIncreaseSpeed >= 0.1f)
        {
            if (isHoldNeedle) speedMove = MathF.Min(speedMove + 0.02f, MaxSpeedMove);
            else
            {
                speedMove -= subSpeed;
                subSpeed += (0.08f - subSpeed) * 0.08f;
                if (speedMove < 0f) speedMove = 0f;
            }
        }

        float m = MaxSpeedMove;
        if (speedMove > m * MoveFraction)
        {
            if (statePlayAniNeedle == 0)
            {
                statePlayAniNeedle = 1;
                NeedleAnimator?.Play(NeedleMotion.MoveState);
                if (NeedleEffect is { } fx) fx.EmissionRate = 50f;
            }
            timeVibrateHodlNeedle += dt;
            if (timeVibrateHodlNeedle >= 0.1f)
            {
                timeVibrateHodlNeedle = 0f;
                GameHelper.Vibrate(Type_vibreate.Vib_Light);
            }
            if (speedMove > m * WarnFraction)
            {
                if (isWarningHoldNeedle == 0)
                {
                    isWarningHoldNeedle = 1;
                    UIWarning?.SetActive(true);
                }
                if (speedMove > m * CrackFraction)
                {
                    stateGame = 4;
                    gameLose();
                    return;
                }
            }
            else if (isWarningHoldNeedle != 0)
            {
                isWarningHoldNeedle = 0;
                UIWarning?.SetActive(false);
            }
            MoveNeedle(dt);
            if (stateGame != 3) return;
        }
        else if (statePlayAniNeedle == 1)
        {
            statePlayAniNeedle = 0;
            NeedleAnimator?.Play(NeedleMotion.IdleState);
            if (NeedleEffect is { } fx) fx.EmissionRate = 0f;
        }

        // the gauge's pointer eases towards the speed
        xNeedleMove = speedMove * 240f / m - 120f;
        SetPointer(PointerX + (xNeedleMove - PointerX) * 0.2f);

        // the clock
        timePlay -= dt;
        if (timePlay <= 0f)
        {
            timePlay = 0f;
            ShowClock();
            stateGame = 4;
            isOverTime = 2;
            gameLose();
            return;
        }
        ShowClock();
    }

    private void ShowClock()
    {
        int whole = (int)timePlay;
        int tenths = (int)((timePlay - whole) * 10f);
        SetText(txtTimePlay1, whole.ToString("00", CultureInfo.InvariantCulture));
        SetText(txtTimePlay2, tenths.ToString("00", CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ the needle and its trail

    /// <summary>One frame of the needle along the outline: a step of speed × frame time / 80; a step that reaches
    /// the next point carries its rest onto the following segment in the same frame.</summary>
    private void MoveNeedle(float dt)
    {
        if (needleObMove == null || listPointMove.Count == 0) return;
        if (posCurrDot.Y > 999f)
        {
            var first = listPointMove[0];
            var at = new Vector3(first.X, DotHeight, first.Z);
            LayDot(at);
            posCurrDot = at;
        }
        float s = speedMove * dt / 80f;
        lentMove += s;
        var pos = needleObMove.Position;
        while (true)
        {
            if (idxPoint >= listPointMove.Count)
            {
                FinishOutline();
                return;
            }
            float d = Vector3.Distance(pos, listPointMove[idxPoint]);
            if (s < d)
            {
                ExtendTrail(s, dirMove);
                needleObMove.Position = pos + dirMove * s;
                return;
            }
            idxPoint++;
            if (idxPoint >= listPointMove.Count)
            {
                FinishOutline();
                return;
            }
            Log("check cut candy next idx={0}, to={1}", idxPoint, listPointMove.Count);
            ExtendTrail(d, dirMove);
            dirMove = MathUtil.NormalizeSafe(listPointMove[idxPoint] - listPointMove[idxPoint - 1]);
            total4Dotpoint = 0f;
            var corner = listPointMove[idxPoint - 1];
            var cornerDot = new Vector3(corner.X, DotHeight, corner.Z);
            LayDot(cornerDot);
            posCurrDot = cornerDot;
            s -= d;
            pos = corner;
            needleObMove.Position = corner;
            // a step longer than the next segment too goes on round the next corner (segments are far longer
            // than a frame's step, so this loop turns at most once in play)
        }
    }

    private void FinishOutline()
    {
        Log("check cut candy finish idx={0}, to={1}", idxPoint, listPointMove.Count);
        if (needleObMove != null && listPointMove.Count > 0) needleObMove.Position = listPointMove[^1];
        if (stateGame == 3)
        {
            stateGame = 6;
            stateSub = 0;
            gameWin();
        }
        else Log("check cut candy finish err stateGame={0}", stateGame);
    }

    /// <summary>Lays dots 0.014 apart (in the horizontal plane) along <paramref name="u"/> for a trail grown by
    /// <paramref name="length"/>.</summary>
    private void ExtendTrail(float length, Vector3 u)
    {
        total4Dotpoint += length;
        var step = DotSpacing * new Vector3(u.X, 0f, u.Z);
        while (total4Dotpoint >= DotSpacing)
        {
            total4Dotpoint -= DotSpacing;
            var at = posCurrDot + step;
            LayDot(at);
            posCurrDot = at;
        }
    }

    /// <summary>A dot at <paramref name="at"/>: the first free one, or a new copy of the template.</summary>
    private Node? LayDot(Vector3 at)
    {
        Node? dot = null;
        if (listDotFree.Count > 0)
        {
            dot = listDotFree[0];
            listDotFree.RemoveAt(0);
        }
        else if (dotPoint != null)
        {
            dot = World.Instantiate(dotPoint, dotParent);
            dot.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        }
        if (dot == null) return null;
        listDotUse.Add(dot);
        dot.SetActive(true);
        dot.Position = at;
        return dot;
    }

    /// <summary>Every dot of the trail goes back to the free list, hidden.</summary>
    private void ReturnDots()
    {
        foreach (var d in listDotUse)
        {
            d.SetActive(false);
            listDotFree.Add(d);
        }
        listDotUse.Clear();
    }

    // ------------------------------------------------------------------ the outline pieces

    /// <summary>The needle's tip entered <paramref name="piece"/>: every piece before it is cut.</summary>
    public void triggerEnter(Node piece)
    {
        var list = PiecesFor(piece);
        if (list == null) return;
        for (int i = 0; i < list.Count - 1; i++)
        {
            if (list[i].Name == piece.Name) break;
            CutPiece(list[i]);
        }
    }

    /// <summary>The needle's tip left <paramref name="piece"/>: every piece up to and including it is cut.</summary>
    public void triggerExit(Node piece)
    {
        var list = PiecesFor(piece);
        if (list == null) return;
        for (int i = 0; i < list.Count - 1; i++)
        {
            CutPiece(list[i]);
            if (list[i].Name == piece.Name) break;
        }
    }

    /// <summary>The pieces of the candy being cut when a contact with <paramref name="piece"/> counts: the
    /// screen is held, the needle has come 0.2 along, and the node is one of that candy's pieces (the box and
    /// the other candies' pieces are not).</summary>
    private List<Node>? PiecesFor(Node piece)
    {
        if (!isHoldNeedle || lentMove < 0.2f || currentCandy == null) return null;
        if (piece.GetComponent<CandyPice>() == null || !currentCandy.listBounds.Contains(piece)) return null;
        return currentCandy.listBounds;
    }

    private static void CutPiece(Node piece)
    {
        if (piece.LocalScale.X < 0.95f) return;
        GameHelper.Vibrate(Type_vibreate.Vib_Heavy);
        Crack(piece);
    }

    /// <summary>A piece cut: shrunk to 0.9 and sunk by 0.01.</summary>
    private static void Crack(Node piece)
    {
        piece.LocalScale = new Vector3(0.9f);
        piece.Position -= new Vector3(0f, 0.01f, 0f);
        PieceLook.Set(piece, cut: true);
    }
}
