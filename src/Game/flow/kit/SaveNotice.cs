using System.Numerics;
using Engine;

namespace Game;

/// <summary>Tells the player, once, when the preferences cannot be saved (a read-only or full data folder):
/// a box at the top of the screen says "Progress can't be saved" for a few seconds. It shows again only
/// after saving has worked and then failed anew.</summary>
public sealed class SaveNotice : Component
{
    public const string Title = "Progress can't be saved";
    public const string Detail = "The game's data folder can't be written.\nYou can play on; nothing will be kept.";

    public CanvasGroup? group;
    public float Duration = 6f;
    private PrefsStore? _store;
    private int _seen;
    private float _t = -1f;

    /// <summary>How many times the notice has come up.</summary>
    public int ShowCount { get; private set; }
    public bool IsShowing => _t >= 0f;

    /// <summary>The notice under <paramref name="canvas"/>, clear of a notch, hidden until needed.</summary>
    public static SaveNotice Build(Node canvas)
    {
        var safe = Ui.Panel(canvas, "SaveNoticeArea");
        safe.AddComponent(new SafeAreaPanel());
        var box = ScreenKit.Box(safe, "SaveNotice", ScreenTheme.Default.Box.WithAlpha(0.94f), rt => rt.At(0.5f, 1f, new Vector2(900, 200), new Vector2(0, -420)), 36f);
        var title = ScreenKit.Bold(Ui.Text(box.Node, "Title", Title, 54, new Color(1f, 0.82f, 0.35f), rt => rt.At(0.5f, 1f, new Vector2(840, 76), new Vector2(0, -16))));
        title.Outline = null;
        var detail = Ui.Text(box.Node, "Detail", Detail, 36, Color.White, rt => rt.At(0.5f, 0f, new Vector2(840, 92), new Vector2(0, 14)));
        detail.Outline = null;
        var group = box.Node.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        var notice = safe.AddComponent(new SaveNotice { group = group });
        box.Node.SetActive(false);
        return notice;
    }

    public override void Update()
    {
        var store = Prefs.Store;
        if (store != _store) { _store = store; _seen = 0; }
        if (store.SaveFailures > _seen)
        {
            _seen = store.SaveFailures;
            if (store.SaveFailing) Show();
        }
        if (_t < 0f || group == null) return;
        _t += Time.unscaledDeltaTime;
        group.Alpha = _t < 0.25f ? _t / 0.25f : _t > Duration - 0.5f ? MathF.Max(0f, (Duration - _t) / 0.5f) : 1f;
        if (_t >= Duration)
        {
            _t = -1f;
            group.Alpha = 0f;
            group.Node.SetActive(false);
        }
    }

    private void Show()
    {
        ShowCount++;
        _t = 0f;
        group?.Node.SetActive(true);
    }
}
