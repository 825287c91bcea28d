using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace FT;

/// <summary>The season's end: the screen fades in from black, a vehicle drives in and leaves the winner lying on
/// the ground, the camera closes in, the winner gets up, and the season's panel with its next button comes up.
/// Next leaves the season's last day as a win.</summary>
public sealed class FTEndScene : Component
{
    public Node? cam;
    /// <summary>The winner's animator; its node is the winner.</summary>
    public Animator? animator;
    public Node? car;
    /// <summary>Where the vehicle stops, then where it leaves to.</summary>
    public Node[] paths = Array.Empty<Node>();
    /// <summary>The full-screen image of the fade.</summary>
    public Image? openScene;
    public Text? seasonText;
    /// <summary>Holds the next button.</summary>
    public Node? ui;
    public AudioSource? audioSource;
    public AudioClip? win;
    /// <summary>The cross-promotion panel.</summary>
    public Node? Othergames;

    public static readonly Vector3 CloseUp = new(0, 3, -5);
    public static readonly Vector3 CloseUpAngles = new(20, 0, 0);

    /// <summary>The next button is up (the scene has played through).</summary>
    public bool UiShown { get; private set; }

    public override void Awake()
    {
        animator?.Node.SetActive(false);
        animator?.CrossFadeInFixedTime("LayDown", 0.1f, 1);
        if (seasonText != null) seasonText.text = "SEASON " + PrefsUtils.Round;
        ui?.GetComponentInChildren<Button>(true)?.AddListener(OnClickNext);
        ui?.SetActive(false);
        Othergames?.SetActive(false);
    }

    public override void Start() => StartCoroutine(FadeIn());

    private IEnumerator FadeIn()
    {
        var black = new Color(0, 0, 0, 1);
        if (openScene != null) openScene.Color = black;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime;
            if (openScene != null) openScene.Color = Color.Lerp(black, new Color(0, 0, 0, 0), t);
            yield return null;
        }
        StartScene();
    }

    /// <summary>The vehicle drives in.</summary>
    public void StartScene()
    {
        if (car == null || paths.Length < 1) { MoveOut(); return; }
        car.DOMove(paths[0].Position, 3f).SetEase(Ease.OutCubic).OnComplete(MoveOut);
    }

    /// <summary>The winner is there, the camera closes in, the vehicle drives off.</summary>
    public void MoveOut()
    {
        var winner = animator?.Node;
        winner?.SetActive(true);
        if (cam != null && winner != null)
        {
            cam.DOMove(winner.Position + CloseUp, 5f).OnComplete(StandUp);
            cam.DORotate(CloseUpAngles, 5f);
        }
        else StandUp();
        animator?.CrossFadeInFixedTime("LayDown", 0.1f, 1);
        if (car != null && paths.Length > 1) car.DOMove(paths[1].Position, 3f).SetEase(Ease.InOutCubic).SetDelay(1f);
    }

    /// <summary>The winner gets up; five seconds later the panel comes up.</summary>
    public void StandUp()
    {
        animator?.CrossFadeInFixedTime("StandingUp", 0.1f, 1);
        Invoke(ActiveUI, 5f);
    }

    public void ActiveUI()
    {
        if (audioSource != null && win != null) audioSource.PlayOneShot(win, 1f);
        ui?.SetActive(true);
        Othergames?.SetActive(true);
        UiShown = true;
    }

    /// <summary>Next: the season's last day is left as a win.</summary>
    public void OnClickNext() => GameMaster.Instance?.OnNextGame(true);
}
