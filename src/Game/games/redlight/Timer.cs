using System.Globalization;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The light clock and the time limit: green phases that end with the watcher's turn, red phases,
/// the label and its fill bar, the seconds left and the ticking of the last seconds.</summary>
public sealed class Timer : Component
{
    public static readonly Color RedText = new(1f, 0.5f, 0.46f);
    public static readonly Color GreenText = new(0.35f, 1f, 0.45f);
    /// <summary>The bar grows in this colour while the light is green...</summary>
    public static readonly Color GreenBar = new(0.3f, 0.95f, 0.45f);
    /// <summary>...and drains in this one through the red phase.</summary>
    public static readonly Color RedBar = new(1f, 0.3f, 0.26f);

    /// <summary>The ticking of the last seconds.</summary>
    public AudioSource? source;
    /// <summary>The light label; its children 0 and 1 show only during red.</summary>
    public Text? colorText;
    public Image? fillImage;
    public Text? timeText, timeTick, twoDots;
    public float totalTime;
    public float moveStateTime = 6f;
    public float killStateTime = 2.5f;
    private float moveTime, killTime;
    private bool isStart, isRedState;
    private int stateLockAt;

    public float MoveTime => moveTime;
    public float KillTime => killTime;
    public bool IsStart => isStart;
    public bool IsRedState => isRedState;
    public int StateLockAt => stateLockAt;
    /// <summary>Green phases begun since the clock started (the first one included).</summary>
    public int Cycles { get; private set; }
    /// <summary>Length of the current green phase.</summary>
    public float GreenLength { get; private set; }

    public void StartTiming(float second)
    {
        Cycles = 0;
        ResetTime();
        isStart = true;
        ChangeState(false);
        totalTime = second;
        stateLockAt = 0;
        source?.Stop();
        ShowTime();
    }

    public void AddTime(float time) => totalTime += time;

    private void ResetTime()
    {
        GameManager.Instance?.OnAIUpdateMoving();
        moveTime = moveStateTime;
        killTime = killStateTime;
        stateLockAt = 0;
        Cycles++;
        int r = World.Random.Next(100);
        if (PrefsUtils.Round > 1)
        {
            float x = RedLightRules.SpeedFor(r);
            moveTime /= x;
            GameManager.Instance?.SetSpeedTurn(x);
        }
        GreenLength = moveTime;
    }

    public override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsPlaying())
        {
            if (source != null && source.isPlaying) source.Stop();
            return;
        }
        if (!isStart) return;
        var lm = LevelManager.Instance;
        float dt = Time.deltaTime;

        if (moveTime > 0f)
        {
            if (moveTime < 0.6f && stateLockAt == 0)
            {
                lm?.OnLockAt();
                stateLockAt = 1;
            }
            moveTime -= dt;
            float a = moveStateTime / gm.speed;
            if (moveTime < a - 0.3f && fillImage != null) fillImage.FillAmount = MathUtil.Clamp01(1f - (moveTime - 0.3f) / a);
            if (moveTime <= 0.25f) ChangeState(true);
        }
        else if (killTime > 0f)
        {
            if (killTime < 0.1f && stateLockAt == 1)
            {
                lm?.OnUnlookAt(false);
                stateLockAt = 2;
            }
            killTime -= dt;
            // the bar turns into the red phase's clock: it drains as the watcher keeps looking
            if (fillImage != null) fillImage.FillAmount = MathUtil.Clamp01(killTime / MathF.Max(1e-3f, killStateTime));
        }
        if (moveTime <= 0f && killTime <= 0f)
        {
            ResetTime();
            ChangeState(false);
            stateLockAt = 0;
        }

        totalTime -= dt;
        if (totalTime < 0f)
        {
            lm?.KillPlayer();
            totalTime = 0f;
        }
        ShowTime();
    }

    private void ShowTime()
    {
        int secs = (int)totalTime;
        int hundredths = (int)((totalTime - secs) * 100f);
        if (timeText != null) timeText.text = secs.ToString("00", CultureInfo.InvariantCulture);
        if (timeTick != null) timeTick.text = hundredths.ToString("00", CultureInfo.InvariantCulture);
        var c = totalTime < 10f ? RedText : Color.White;
        if (timeText != null) timeText.Color = c;
        if (timeTick != null) timeTick.Color = c;
        if (twoDots != null) twoDots.Color = c;
        if (source != null)
        {
            if (totalTime < 3f && !source.isPlaying && isStart && GameManager.Instance?.IsPlaying() == true) source.Play();
            else if (totalTime > 3f && source.isPlaying) source.Stop();
        }
    }

    /// <summary>Flips the label to "RED LIGHT" or "GREEN LIGHT" with a quick squash and stretch.</summary>
    public void ChangeState(bool isRed)
    {
        if (isRedState == isRed) return;
        isRedState = isRed;
        if (!isRed && fillImage != null) fillImage.FillAmount = 0f;
        if (fillImage != null) fillImage.Color = isRed ? RedBar : GreenBar;
        if (colorText == null) return;
        var n = colorText.Node;
        n.DOKill();
        n.DOScaleY(0f, isRed ? 0.14f : 0.125f).SetEase(Ease.OutCirc).OnComplete(() =>
        {
            colorText.text = isRed ? "RED LIGHT" : "GREEN LIGHT";
            colorText.Color = isRed ? RedText : GreenText;
            if (n.ChildCount > 0) n.GetChild(0).SetActive(isRed);
            if (n.ChildCount > 1) n.GetChild(1).SetActive(isRed);
            n.DOScaleY(1f, isRed ? 0.09f : 0.075f).SetDelay(0.03f).SetEase(Ease.OutCirc);
        });
    }
}
