using System.Numerics;
using Engine;

namespace Game;

/// <summary>How a scripted player plays: to win, or to lose in one of the day's ways.</summary>
public enum AutoSkill { Careful, Careless }

/// <summary>A scripted player of one day's game. It reads the day's state and plays through the same input a
/// person uses (the pointer and the screens' buttons), never by calling the game's handlers. The tests of each day
/// use it, and the game's own autoplay drives whole seasons with it.</summary>
public interface IDayAutoPlayer
{
    /// <summary>The stage (0 to 5) this player plays.</summary>
    int Stage { get; }

    /// <summary>The ways this day can be lost, as short names ("crack", "time out", ...). A careless player loses
    /// the first way unless the context names another.</summary>
    IReadOnlyList<string> LoseWays { get; }

    /// <summary>Called once before each frame while the day is on screen. It may press or release the pointer and
    /// press buttons through <paramref name="ctx"/>. It returns true once the day's end screen is showing (won or
    /// lost, as the skill asked); leaving the day (Next, Retry) is up to the caller.</summary>
    bool Tick(AutoPlayContext ctx);
}

/// <summary>Which of a day's end screens is up: none (the day is still being played), the win screen, the lose
/// screen, or the offer of a second chance.</summary>
public enum DayEnd { None, Won, Lost, SecondChance }

/// <summary>The ways out of a decided day's screen, each one of its real buttons: Next (leave the day, won or
/// lost), Retry (play the lost day again), and the second chance's accept and decline.</summary>
public enum DayExit { Next, Retry, AcceptSecondChance, DeclineSecondChance }

/// <summary>The companion of <see cref="IDayAutoPlayer"/> for leaving a finished day: which end screen is up and
/// which of its buttons is which. Every day names its screens and buttons its own way; this is where the scripted
/// player says so, so a caller can press Next, Retry or a second-chance button without knowing the day.</summary>
public interface IDayLeaver
{
    /// <summary>The end screen showing now.</summary>
    DayEnd Shown(AutoPlayContext ctx);

    /// <summary>The button of <paramref name="exit"/> on the end screen showing now, or null when that screen does
    /// not offer it (or none is up).</summary>
    Button? ExitButton(AutoPlayContext ctx, DayExit exit);
}

/// <summary>The end screens of a day built with the screen kit: a win screen with "NextButton", a lose screen with
/// "NextButton" and "RetryButton", and a second-chance offer with "AcceptButton" and "DeclineButton". A day's
/// player hands its own panels over and answers <see cref="IDayLeaver"/> through this.</summary>
public readonly record struct KitScreens(Node? Win, Node? Lose, Node? Chance = null)
{
    public DayEnd Shown =>
        Chance is { ActiveInHierarchy: true } ? DayEnd.SecondChance
        : Win is { ActiveInHierarchy: true } ? DayEnd.Won
        : Lose is { ActiveInHierarchy: true } ? DayEnd.Lost
        : DayEnd.None;

    public Button? Button(DayExit exit) => Shown switch
    {
        DayEnd.Won => exit == DayExit.Next ? Named(Win, "NextButton") : null,
        DayEnd.Lost => exit switch { DayExit.Next => Named(Lose, "NextButton"), DayExit.Retry => Named(Lose, "RetryButton"), _ => null },
        DayEnd.SecondChance => exit switch { DayExit.AcceptSecondChance => Named(Chance, "AcceptButton"), DayExit.DeclineSecondChance => Named(Chance, "DeclineButton"), _ => null },
        _ => null,
    };

    /// <summary>The first active, enabled button called <paramref name="name"/> under <paramref name="screen"/>.</summary>
    public static Button? Named(Node? screen, string name)
    {
        if (screen == null) return null;
        foreach (var b in screen.GetComponentsInChildren<Button>())
            if (b.Node.Name == name && b.IsActiveAndEnabled) return b;
        return null;
    }
}

/// <summary>What a scripted player works with: the world, the input it drives, the day's root node, the skill and
/// the chosen way to lose, and small helpers for pressing buttons and pointing at things in the scene.</summary>
public sealed class AutoPlayContext
{
    public AutoPlayContext(World world, ScriptedInput input, Node day, AutoSkill skill, string? loseWay = null, int seed = 1)
    {
        World = world; Input = input; Day = day; Skill = skill; LoseWay = loseWay; Random = new Random(seed);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public Node Day { get; }
    /// <summary>How the player plays; a caller may change it between attempts (or after a second chance).</summary>
    public AutoSkill Skill { get; set; }
    /// <summary>The way a careless player loses (null: the day's first way).</summary>
    public string? LoseWay { get; set; }
    public Random Random { get; }

    /// <summary>Frames ticked so far (players use it to pace taps and waits).</summary>
    public int Frame { get; internal set; }

    /// <summary>True when the player should play to win.</summary>
    public bool Careful => Skill == AutoSkill.Careful;

    /// <summary>True when the player plays to lose in the way named <paramref name="way"/>; the first way of
    /// <paramref name="ways"/> is the default of a careless player.</summary>
    public bool LosesBy(string way, IReadOnlyList<string> ways) =>
        Skill == AutoSkill.Careless && (LoseWay ?? (ways.Count > 0 ? ways[0] : null)) == way;

    /// <summary>The window pixel at the centre of a button, or null while it is not laid out and visible.</summary>
    public Vector2? ScreenPointOf(Button b)
    {
        var ui = World.GetSystem<UiSystem>();
        ui.Layout();
        foreach (var it in ui.Items)
            if (it.Graphic.Node == b.Node) return it.Canvas.ToScreen(it.Rect.Center);
        return null;
    }

    /// <summary>Presses and releases the pointer over a button (a click on the next frames); false when the button
    /// is not on screen.</summary>
    public bool Click(Button b)
    {
        if (!b.IsActiveAndEnabled) return false;
        var p = ScreenPointOf(b);
        if (p == null) return false;
        Input.Press(p.Value);
        Input.Release();
        return true;
    }

    /// <summary>The first active, enabled button named <paramref name="name"/> in the day, or null.</summary>
    public Button? DayButton(string name)
    {
        foreach (var b in Day.GetComponentsInChildren<Button>())
            if (b.Node.Name == name && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>The window pixel of a world point through the main camera, or null behind it.</summary>
    public Vector2? ScreenPointOf(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        return s.Z <= 0.01f ? null : new Vector2(s.X, s.Y);
    }

    /// <summary>Holds the pointer down at a window pixel (it stays down until <see cref="Lift"/>).</summary>
    public void Hold(Vector2 at) { Input.SetPosition(at); Input.SetHeld(true); }

    /// <summary>Lifts the pointer.</summary>
    public void Lift() => Input.SetHeld(false);

    /// <summary>Taps once at a window pixel.</summary>
    public void Tap(Vector2 at) => Input.Tap(at);

    /// <summary>Steps the world one frame with this player ticking first; true once the player reports the end.</summary>
    public bool StepWith(IDayAutoPlayer player)
    {
        bool done = player.Tick(this);
        Frame++;
        World.Step(1f / 60f);
        return done;
    }
}
