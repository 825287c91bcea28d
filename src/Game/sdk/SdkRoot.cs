using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>Builds the SDK's part of the main scene: the single-instance SDK components and their
/// overlay canvas (waiting blocker, advertisement card, banner strip, device cues).</summary>
public static class SdkRoot
{
    public static Node Build(World world)
    {
        var root = world.CreateNode("SDK");

        // overlay UI first, so the components can be handed their nodes before they wake
        var canvasNode = new Node("SdkCanvas");
        canvasNode.AddComponent(new Canvas { SortOrder = 1000 });
        canvasNode.AddComponent(new UiBootstrap());

        var banner = Ui.Panel(canvasNode, "Banner");
        banner.GetComponent<RectTransform>()!.At(0.5f, 0f, new Vector2(960, 150));
        banner.AddComponent(new Image { Color = new Color(0.12f, 0.12f, 0.14f, 0.95f), Shape = ImageShape.Rect });
        Ui.Text(banner, "BannerText", "AD  ·  Tower Stack Hero  ·  INSTALL", 40, new Color(1, 0.85f, 0.3f));
        banner.SetActive(false);

        var wait = Ui.Panel(canvasNode, "PopupShowFirstAds");
        wait.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f) });
        Ui.Text(wait, "WaitText", "Loading ad...", 64, Color.White);
        wait.SetActive(false);

        var card = Ui.Panel(canvasNode, "AdCard");
        card.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.08f, 0.96f) });
        var panel = Ui.Image(card, "CardPanel", new Color(0.98f, 0.98f, 1f), rt => rt.At(0.5f, 0.5f, new Vector2(900, 1300)));
        panel.Shape = ImageShape.Rounded; panel.CornerRadius = 40;
        var title = Ui.Text(panel.Node, "Title", "ADVERTISEMENT", 64, new Color(0.2f, 0.2f, 0.3f), rt => rt.At(0.5f, 1f, new Vector2(800, 120), new Vector2(0, -40)));
        title.Outline = null;
        var art = Ui.Image(panel.Node, "Art", new Color(0.35f, 0.55f, 0.95f), rt => rt.At(0.5f, 0.5f, new Vector2(700, 600), new Vector2(0, 80)));
        art.Shape = ImageShape.Rounded; art.Gloss = true;
        Ui.Image(art.Node, "Star", new Color(1f, 0.85f, 0.2f), rt => rt.At(0.5f, 0.5f, new Vector2(260, 260))).Shape = ImageShape.Circle;
        var body = Ui.Text(panel.Node, "Body", "", 56, new Color(0.1f, 0.1f, 0.15f), rt => rt.At(0.5f, 0f, new Vector2(820, 140), new Vector2(0, 260)));
        body.Outline = null; body.Bold = true;
        var timer = Ui.Text(panel.Node, "Timer", "", 44, new Color(0.35f, 0.35f, 0.45f), rt => rt.At(0.5f, 0f, new Vector2(820, 100), new Vector2(0, 120)));
        timer.Outline = null;
        var close = Ui.Button(card, "Close", "X", new Color(0.25f, 0.25f, 0.3f), rt => rt.At(1f, 1f, new Vector2(130, 130), new Vector2(-50, -60)), null, 64);
        card.SetActive(false);

        var cue = Ui.Panel(canvasNode, "Cue");
        cue.GetComponent<RectTransform>()!.At(0.5f, 1f, new Vector2(760, 110), new Vector2(0, -40));
        var cueImg = cue.AddComponent(new Image { Color = new Color(0, 0, 0, 0.6f), Shape = ImageShape.Rounded, RaycastTarget = false });
        var cueText = Ui.Text(cue, "CueText", "", 44, Color.White);
        var cues = cue.AddComponent(new DeviceCues { Label = cueText, Back = cueImg });

        // components
        root.AddComponent<MainThreadDispatcher>();
        var sim = new AdSimulator { Card = card, CardTitle = title, CardBody = body, CardTimer = timer, CloseButton = close, Banner = banner };
        root.AddComponent(sim);
        root.AddComponent(new AdsHelper { Sim = sim });
        root.AddComponent(new SDKManager { PopupShowFirstAds = wait });
        root.AddComponent<GameHelper>();
        root.AddComponent<FIRhelper>();
        root.AddComponent<AdjustHelper>();
        root.AddComponent<AnalyticCommonParam>();
        root.AddComponent<Myapi.ApiManager>();
        canvasNode.SetParent(root, false);
        PluginBridge.Cue = cues.Show;
        return root;
    }
}

/// <summary>A small toast at the top of the window for what the device would do (vibrate, review sheet).</summary>
public sealed class DeviceCues : Component
{
    public Text? Label;
    public Image? Back;
    private float _until;

    public override void Start() => Hide();

    public void Show(string text)
    {
        if (!Game.GameSettings.Current.ShowDeviceCues || Label == null) return;
        Label.text = text;
        Label.Enabled = true;
        if (Back != null) Back.Enabled = true;
        _until = Time.unscaledTime + 1.2f;
    }

    private void Hide()
    {
        if (Label != null) Label.Enabled = false;
        if (Back != null) Back.Enabled = false;
    }

    public override void Update()
    {
        if (Label != null && Label.Enabled && Time.unscaledTime >= _until) Hide();
    }
}
