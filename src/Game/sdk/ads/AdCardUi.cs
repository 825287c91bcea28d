using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>A made-up product the simulated networks advertise: a name, a line about it, its rating and the
/// two colours and picture of its art.</summary>
public sealed record AdProduct(string Name, string Tagline, string Rating, Color Sky, Color Ground, string Picture);

/// <summary>The simulated networks' screens: the full-window advertisement card (an "Ad" mark, the product's
/// picture, name, line and rating, an Install button, the close button and, on rewarded videos, a countdown)
/// and the banner at the bottom (icon, name, rating, Install). Which network filled, and other debug detail,
/// shows only in the debug overlay.</summary>
public static class AdCardUi
{
    /// <summary>The products of the simulated networks; every name is made up for this game.</summary>
    public static readonly AdProduct[] Products =
    {
        new("Pebblewick Ponds", "Stack the stones, calm the water", "4.7", new(0.45f, 0.78f, 0.86f), new(0.86f, 0.78f, 0.58f), "circle"),
        new("Lanternlane Bakery", "Bake by moonlight for the whole town", "4.6", new(0.3f, 0.2f, 0.42f), new(0.95f, 0.72f, 0.25f), "star"),
        new("Root & Radish", "Grow a garden empire, one row at a time", "4.8", new(0.62f, 0.84f, 0.5f), new(0.5f, 0.32f, 0.18f), "coin"),
        new("Kitepost Courier", "Deliver parcels on the wind", "4.5", new(0.55f, 0.75f, 0.98f), new(0.96f, 0.5f, 0.42f), "play"),
        new("Mosslight Maze", "A thousand hedges, one way out", "4.6", new(0.2f, 0.42f, 0.3f), new(0.7f, 0.88f, 0.45f), "ring"),
        new("Kettlecopper Café", "Brew, pour, smile, repeat", "4.7", new(0.95f, 0.86f, 0.74f), new(0.72f, 0.4f, 0.2f), "heart"),
        new("Squarehop Heroes", "Hop the squares, dodge the puddles", "4.4", new(0.98f, 0.62f, 0.2f), new(0.2f, 0.34f, 0.78f), "hand"),
    };

    public static readonly Color Ink = new(0.1f, 0.11f, 0.2f);
    public static readonly Color Muted = new(0.33f, 0.35f, 0.42f);
    public static readonly Color Install = new(0.09f, 0.5f, 0.27f);
    public static readonly Color AdMark = new(0.98f, 0.8f, 0.2f);

    /// <summary>The card's parts, handed to the simulator.</summary>
    public sealed class CardParts
    {
        public Node Card = null!;
        public Text Title = null!, Product = null!, Tagline = null!, Rating = null!, Timer = null!, Debug = null!, Countdown = null!;
        public Image ArtSky = null!, ArtGround = null!, ArtPicture = null!, CountdownRing = null!;
        public Button Art = null!, InstallButton = null!, Close = null!;
    }

    /// <summary>The banner's parts.</summary>
    public sealed class BannerParts
    {
        public Node Banner = null!;
        public Text Name = null!, Tagline = null!, Debug = null!;
        public Image Icon = null!, IconPicture = null!;
        public Button InstallButton = null!;
    }

    private static Text Label(Node parent, string name, string text, float size, Color color, Action<RectTransform> place, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Text(parent, name, text, size, color, place, align);
        t.Outline = null; t.Bold = bold;
        return t;
    }

    /// <summary>The advertisement card, hidden, under <paramref name="canvas"/>.</summary>
    public static CardParts Card(Node canvas)
    {
        var p = new CardParts();
        var card = Ui.Panel(canvas, "AdCard");
        card.AddComponent(new Image { Color = new Color(0.04f, 0.05f, 0.09f, 0.97f) });
        p.Card = card;
        var panel = Ui.Image(card, "CardPanel", new Color(0.99f, 0.98f, 0.96f), rt => rt.At(0.5f, 0.5f, new Vector2(920, 1460)));
        panel.Shape = ImageShape.Rounded; panel.CornerRadius = 44;
        var top = panel.Node;

        // the "Ad" mark and what kind of advertisement this is
        var mark = Ui.Image(top, "AdMark", AdMark, rt => rt.At(0f, 1f, new Vector2(96, 58), new Vector2(44, -40)));
        mark.Shape = ImageShape.Rounded; mark.CornerRadius = 12; mark.RaycastTarget = false;
        Label(mark.Node, "Text", "Ad", 38, Ink, rt => rt.Stretch(), bold: true);
        p.Title = Label(top, "Title", "ADVERTISEMENT", 36, Muted, rt => rt.At(0f, 1f, new Vector2(560, 58), new Vector2(164, -40)), TextAnchor.MiddleLeft);

        // the picture: sky, ground and the product's emblem; tapping it opens the store
        var art = Ui.Image(top, "Art", new Color(0.5f, 0.7f, 0.9f), rt => rt.At(0.5f, 1f, new Vector2(820, 640), new Vector2(0, -130)));
        art.Shape = ImageShape.Rounded; art.CornerRadius = 34;
        p.ArtSky = art;
        p.ArtGround = Ui.Image(art.Node, "Ground", new Color(0.8f, 0.7f, 0.5f), rt => rt.At(0.5f, 0f, new Vector2(820, 230)));
        p.ArtGround.Shape = ImageShape.Rounded; p.ArtGround.CornerRadius = 34; p.ArtGround.RaycastTarget = false;
        var sun = Ui.Image(art.Node, "Sun", new Color(1f, 0.95f, 0.7f, 0.9f), rt => rt.At(1f, 1f, new Vector2(130, 130), new Vector2(-60, -50)));
        sun.Shape = ImageShape.Circle; sun.RaycastTarget = false;
        var disc = Ui.Image(art.Node, "Emblem", new Color(1f, 1f, 1f, 0.92f), rt => rt.At(0.5f, 0.5f, new Vector2(300, 300), new Vector2(0, 20)));
        disc.Shape = ImageShape.Circle; disc.RaycastTarget = false;
        p.ArtPicture = Ui.Image(disc.Node, "Picture", Ink, rt => rt.At(0.5f, 0.5f, new Vector2(190, 190)));
        p.ArtPicture.RaycastTarget = false;
        p.Art = art.Node.AddComponent(new Button { PressScale = 1f });

        p.Product = Label(top, "Product", "", 68, Ink, rt => rt.At(0.5f, 1f, new Vector2(820, 96), new Vector2(0, -800)), bold: true);
        p.Tagline = Label(top, "Tagline", "", 42, Muted, rt => rt.At(0.5f, 1f, new Vector2(820, 64), new Vector2(0, -900)));
        p.Rating = Label(top, "Rating", "", 40, new Color(0.55f, 0.36f, 0f), rt => rt.At(0.5f, 1f, new Vector2(820, 60), new Vector2(0, -970)));
        p.InstallButton = Ui.Button(top, "Install", "INSTALL", Install, rt => rt.At(0.5f, 0f, new Vector2(560, 150), new Vector2(0, 200)), null, 64);
        p.Timer = Label(top, "Timer", "", 40, Muted, rt => rt.At(0.5f, 0f, new Vector2(820, 70), new Vector2(0, 110)));
        p.Debug = Label(top, "Debug", "", 30, new Color(0.55f, 0.1f, 0.1f), rt => rt.At(0.5f, 0f, new Vector2(820, 50), new Vector2(0, 40)));

        // the corners of the screen, clear of a notch: the countdown of a rewarded video and the close button
        var corners = Ui.Panel(card, "Corners");
        corners.AddComponent(new SafeAreaPanel());
        var ring = Ui.Image(corners, "Countdown", new Color(0.15f, 0.16f, 0.22f, 0.95f), rt => rt.At(0f, 1f, new Vector2(130, 130), new Vector2(50, -60)));
        ring.Shape = ImageShape.Circle; ring.RaycastTarget = false;
        p.CountdownRing = Ui.Image(ring.Node, "Ring", AdMark, rt => rt.Stretch(6, 6, 6, 6));
        p.CountdownRing.FillMethod = FillMethod.Radial360; p.CountdownRing.RaycastTarget = false;
        var inner = Ui.Image(ring.Node, "Inner", new Color(0.15f, 0.16f, 0.22f), rt => rt.Stretch(18, 18, 18, 18));
        inner.Shape = ImageShape.Circle; inner.RaycastTarget = false;
        p.Countdown = Label(ring.Node, "Seconds", "5", 54, Color.White, rt => rt.Stretch(20, 20, 20, 20), bold: true);
        p.Close = Ui.Button(corners, "Close", "X", new Color(0.22f, 0.23f, 0.3f), rt => rt.At(1f, 1f, new Vector2(130, 130), new Vector2(-50, -60)), null, 64);
        card.SetActive(false);
        return p;
    }

    /// <summary>The banner at the bottom of the window, hidden, under <paramref name="canvas"/>.</summary>
    public static BannerParts Banner(Node canvas)
    {
        var p = new BannerParts();
        // the banner keeps to the safe area, clear of a gesture bar or a notch
        var area = Ui.Panel(canvas, "BannerArea");
        area.AddComponent(new SafeAreaPanel());
        var banner = Ui.Panel(area, "Banner");
        banner.GetComponent<RectTransform>()!.At(0.5f, 0f, new Vector2(1000, 150));
        banner.AddComponent(new Image { Color = new Color(0.98f, 0.98f, 0.97f, 0.98f), Shape = ImageShape.Rect, Outline = new Color(0.75f, 0.76f, 0.8f) });
        p.Banner = banner;
        var mark = Ui.Image(banner, "AdMark", AdMark, rt => rt.At(0f, 1f, new Vector2(54, 34), new Vector2(0, 0)));
        mark.Shape = ImageShape.Rect; mark.RaycastTarget = false;
        Label(mark.Node, "Text", "Ad", 24, Ink, rt => rt.Stretch(), bold: true);
        p.Icon = Ui.Image(banner, "Icon", new Color(0.5f, 0.7f, 0.9f), rt => rt.At(0f, 0.5f, new Vector2(112, 112), new Vector2(70, -4)));
        p.Icon.Shape = ImageShape.Rounded; p.Icon.CornerRadius = 24; p.Icon.RaycastTarget = false;
        p.IconPicture = Ui.Image(p.Icon.Node, "Picture", Color.White, rt => rt.At(0.5f, 0.5f, new Vector2(70, 70)));
        p.IconPicture.RaycastTarget = false;
        p.Name = Label(banner, "BannerText", "", 44, Ink, rt => rt.At(0f, 1f, new Vector2(520, 62), new Vector2(204, -14)), TextAnchor.MiddleLeft, bold: true);
        p.Tagline = Label(banner, "Tagline", "", 30, Muted, rt => rt.At(0f, 0f, new Vector2(520, 50), new Vector2(204, 18)), TextAnchor.MiddleLeft);
        p.InstallButton = Ui.Button(banner, "Install", "INSTALL", Install, rt => rt.At(1f, 0.5f, new Vector2(220, 92), new Vector2(-24, 0)), null, 40);
        // debug overlay only: which network filled, on a dark tag just above the banner
        var tag = Ui.Image(banner, "DebugTag", new Color(0.05f, 0.05f, 0.08f, 0.85f), rt => rt.At(1f, 1f, new Vector2(360, 42), new Vector2(-10, 46)));
        tag.RaycastTarget = false;
        p.Debug = Label(tag.Node, "Debug", "", 26, new Color(1f, 0.86f, 0.4f), rt => rt.Stretch(10, 2, 10, 2), TextAnchor.MiddleRight);
        tag.Node.SetActive(false);
        banner.SetActive(false);
        return p;
    }

    /// <summary>Five stars, the filled ones for the rating's whole number.</summary>
    public static string Stars(string rating)
    {
        int full = (int)Math.Round(double.Parse(rating, System.Globalization.CultureInfo.InvariantCulture), MidpointRounding.AwayFromZero);
        full = Math.Clamp(full, 0, 5);
        return new string('★', full) + new string('☆', 5 - full) + "  " + rating;
    }
}
