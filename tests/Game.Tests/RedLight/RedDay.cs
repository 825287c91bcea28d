using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;
using RTimer = HideAndSeek.Timer;

namespace Game.Tests.RedLight;

/// <summary>A headless run of the shipped game (its red-light days are the real red-light day), with helpers to
/// start the run and to play it with the pointer.</summary>
public sealed class RedDay : IDisposable
{
    public readonly Harness H;

    public RedDay(Action<GameSettings>? configure = null, int? level = null, Action? beforeScene = null, int seed = 1234, StageCatalog? catalog = null)
    {
        H = new Harness(configure, level, beforeScene, seed: seed, catalog: catalog ?? StageCatalog.Default);
    }

    public void Dispose() => H.Dispose();

    public GameManager GM => GameManager.Instance!;
    public LevelManager LM => LevelManager.Instance!;
    public UIManager UI => UIManager.Instance!;
    public RTimer Timer => UI.timer!;
    public HideAndSeek.Player Player => LM.player;
    public AnnabelleDoll Doll => LM.annabelleDoll;
    public ScriptedInput Input => H.Input;
    public List<string> Analytics => H.Analytics;
    public Node Day => H.Host.CurrentGame!;

    /// <summary>A point of the window away from every button: where the finger holds.</summary>
    public Vector2 HoldPoint => new(H.World.ScreenWidth * 0.5f, H.World.ScreenHeight * 0.62f);

    public void Frames(int n) => H.Frames(n);
    public void Seconds(float s) => H.Seconds(s);
    public bool Until(Func<bool> cond, float maxSeconds = 40f) => H.Until(cond, maxSeconds);

    public void Hold() { Input.SetPosition(HoldPoint); Input.SetHeld(true); }
    public void Release() => Input.SetHeld(false);

    public Button ButtonIn(Node? screen, string name) =>
        screen!.GetComponentsInChildren<Button>().First(b => b.Node.Name == name);

    /// <summary>Waits out the day/season transition and presses Play; returns once the run has begun.</summary>
    public void StartRun()
    {
        Assert.True(Until(() => !H.Host.TransitionRunning && UIManager.Instance?.mainMenu?.ActiveSelf == true, 10f), "the menu is up after the transition");
        H.Click(ButtonIn(UI.mainMenu, "PlayButton"));
        Assert.True(Until(() => GM.IsPlaying(), 3f), "the run begins after the camera glide");
    }

    /// <summary>Plays like a careful player: holds while the watcher sings with its back turned, lets go as soon
    /// as it starts to turn. Returns when the run is over or the player has crossed the line.</summary>
    public void PlayCarefully(float maxSeconds = 40f)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (!GM.IsPlaying() || Player.isComplete) break;
            bool safe = Timer.StateLockAt == 0 && !LM.isLockAt && !Doll.IsOpen;
            if (safe) Hold(); else Release();
            Frames(1);
        }
        Release();
    }

    /// <summary>Dies at the next red light by holding through it.</summary>
    public void DieInRed()
    {
        Release();
        Assert.True(Until(() => LM.isLockAt, 12f));
        Hold();
        Assert.True(Until(() => Player.isDeaded, 1f));
        Release();
    }

    /// <summary>From a death with the second chance on offer: declines it and waits for the lose screen.</summary>
    public void DeclineToLoseScreen()
    {
        Assert.True(Until(() => UI.secondChance!.ActiveSelf, 4f));
        H.Click(ButtonIn(UI.secondChance, "DeclineButton"));
        Assert.True(Until(() => UI.gameLose!.ActiveSelf, 1f));
    }

    public IEnumerable<AICharacter> ActiveCrowd => LM.allCharacter.Where(a => a.Node.ActiveInHierarchy);

    public int Count(string ev) => Analytics.Count(e => e == ev);
}
