using System.Globalization;
using System.Numerics;
using Engine;

namespace plexon.sdk;

/// <summary>Picture sizes of in-game boards.</summary>
public enum AdmixType { Size6x5 = 0 }

/// <summary>One display surface of a board.</summary>
public sealed class AdMixInfo
{
    /// <summary>The surface's renderer (a quad whose front faces the board's forward).</summary>
    public ShapeRenderer? mesh;
    /// <summary>The surface shows a default picture while it has no advertisement.</summary>
    public bool isLoadDefault;
    /// <summary>An advertisement is on the surface (no source fills boards in this build).</summary>
    public bool isAdLoaded;
}

/// <summary>A board standing in the 3D world: display surfaces plus decorative frame nodes. When enabled it
/// decides whether to show itself: always when "cf_admix_alshow" was 1 at start, otherwise only when a
/// surface holds an advertisement. A shown surface without an advertisement gets a default picture.</summary>
public sealed class AdMixObject : Component
{
    public int adType;
    public Vector3 pos;
    /// <summary>Direction the board drifts in, 2 units per second (zero: it stays).</summary>
    public Vector3 forward;
    public List<AdMixInfo> listAdInfo = new();
    public List<Node> listObBoard = new();
    /// <summary>The surfaces by their node, built on first enable.</summary>
    public Dictionary<Node, AdMixInfo>? dicAds;
    /// <summary>When set, the board turns to face it (at the board's own height).</summary>
    public Node? target;
    public bool isAdLoaded;

    /// <summary>The board's frame and surfaces are showing.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Maps the surfaces once, then hides the board.</summary>
    public void initAds()
    {
        if (dicAds != null) return;
        dicAds = new Dictionary<Node, AdMixInfo>();
        foreach (var info in listAdInfo)
            if (info.mesh != null) dicAds[info.mesh.Node] = info;
        setShown(false);
    }

    private void setShown(bool on)
    {
        foreach (var n in listObBoard) n?.SetActive(on);
        foreach (var info in listAdInfo)
        {
            if (info.mesh == null) continue;
            info.mesh.Enabled = on;
            var parentRenderer = info.mesh.Node.Parent?.GetComponent<ShapeRenderer>();
            if (parentRenderer != null) parentRenderer.Enabled = on;
        }
        IsShown = on;
    }

    public override void OnEnable()
    {
        initAds();
        isAdLoaded = listAdInfo.Any(i => i.isAdLoaded);
        if (AdmixHelper.cf_admix_alshow == 1)
        {
            isAdLoaded = true;
            show();
        }
        else if (isAdLoaded) show();
        else setShown(false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "mysdk: admix OnEnable isAdLoaded={0}", isAdLoaded));
    }

    private void show()
    {
        setShown(true);
        foreach (var info in listAdInfo)
        {
            if (info.mesh == null || info.isAdLoaded || !info.isLoadDefault) continue;
            var helper = AdmixHelper.Instance;
            if (!helper.Alive()) continue;
            var surface = info;
            var tex = helper!.getTTDefault(AdmixType.Size6x5, t =>
            {
                if (t != null && this.Alive() && !surface.isAdLoaded) setPicture(surface, t);
            });
            tex ??= helper.textureDefault;
            if (tex != null) setPicture(info, tex);
        }
    }

    /// <summary>The picture shown on a surface (null: none yet).</summary>
    public static Texture? pictureOf(AdMixInfo info) => info.mesh?.Material.MainTexture;

    private static void setPicture(AdMixInfo info, Texture t)
    {
        if (info.mesh == null) return;
        var m = info.mesh.Material.Clone();
        m.MainTexture = t;
        m.Color = Color.White;
        info.mesh.Material = m;
    }

    public override void Update()
    {
        if (forward != Vector3.Zero) Node.Position += forward * (2f * Time.deltaTime);
        if (target != null && !target.Destroyed)
        {
            var p = Node.Position;
            var t = target.Position;
            var look = new Vector3(t.X, p.Y, t.Z);
            if (Vector3.DistanceSquared(look, p) > 1e-6f) Node.LookAt(look);
        }
    }
}

/// <summary>One default picture of a board size: its address and, once loaded, the picture.</summary>
public sealed class TTDefault
{
    public string url = "";
    public Texture? texture;
}

/// <summary>The default pictures of one board size and the one to show next.</summary>
public sealed class Ob4TTDefault
{
    public int idx;
    public List<TTDefault> list = new();
}

/// <summary>Keeps the pool of in-game boards made from two templates (one face and three faces) and the
/// rotating default pictures, read from "admix_6x5" (';'-separated picture URLs) and loaded through the image
/// loader. Without such a list the boards show <see cref="textureDefault"/>. One instance, kept across scene
/// loads; a duplicate destroys itself.</summary>
public sealed class AdmixHelper : Component
{
    public const int MaxOneFaceBoards = 9;
    public const string DefaultPictureName = "admixplexon";

    public static AdmixHelper? Instance { get; private set; }
    /// <summary>The value of "cf_admix_alshow" when the helper was set up.</summary>
    public static int cf_admix_alshow { get; set; }

    static AdmixHelper() { World.RegisterReset(() => { Instance = null; cf_admix_alshow = 0; }); }

    public List<AdMixObject> listAds1FaceFree = new();
    public List<AdMixObject> listAds1FaceUse = new();
    public List<AdMixObject> listAds3FaceFree = new();
    public List<AdMixObject> listAds3FaceUse = new();
    public List<Vector3> listMem4Check = new();
    public Dictionary<AdmixType, Ob4TTDefault> dicDefault = new();
    public Template? Ads1Face;
    public Template? Ads3Face;
    public Texture? textureDefault;

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
        cf_admix_alshow = Prefs.GetInt("cf_admix_alshow", 1);
        dicDefault = new Dictionary<AdmixType, Ob4TTDefault>();
        var list = Prefs.GetString("admix_6x5", "");
        if (!string.IsNullOrEmpty(list))
        {
            Log.Info("mysdk: admix admix_6x5=" + list);
            var ob = new Ob4TTDefault();
            foreach (var u in list.Split(';')) ob.list.Add(new TTDefault { url = u });
            int idx = Prefs.GetInt("admix_6x5_idx", 0);
            ob.idx = idx >= 0 && idx < ob.list.Count ? idx : 0;
            dicDefault[AdmixType.Size6x5] = ob;
        }
        listAds1FaceFree = new List<AdMixObject>();
        listAds1FaceUse = new List<AdMixObject>();
        listAds3FaceFree = new List<AdMixObject>();
        listAds3FaceUse = new List<AdMixObject>();
        var first = makeBoard(Ads1Face);
        if (first != null)
        {
            listAds1FaceFree.Add(first);
            first.initAds();
        }
    }

    public override void Start()
    {
        if (textureDefault != null) textureDefault.Name = DefaultPictureName;
        if (Prefs.GetInt("cf_admix_enable", 0) == 1 && Prefs.GetInt("cf_admix_CMP", 1) == 1 && Prefs.GetInt("mem_show_CMP", 0) <= 0)
            Log.Info("mysdk: admix Start");
    }

    /// <summary>A board built from a template under the helper, inactive.</summary>
    private AdMixObject? makeBoard(Template? template)
    {
        if (template == null) return null;
        var n = template.Build();
        var board = n.GetComponent<AdMixObject>();
        if (board == null) return null;
        n.SetActive(false);
        n.SetParent(Node, false);
        return board;
    }

    /// <summary>The default picture to show next on a board of <paramref name="type"/>: the loaded picture of the
    /// current entry, or null while it loads (it is then passed to <paramref name="cb"/> and kept), or null
    /// when the size has no default pictures. The current entry moves on by one either way.</summary>
    public Texture? getTTDefault(AdmixType type, Action<Texture?>? cb)
    {
        if (!dicDefault.TryGetValue(type, out var ob) || ob.list.Count == 0) return null;
        if (ob.idx < 0 || ob.idx >= ob.list.Count) ob.idx = 0;
        var entry = ob.list[ob.idx];
        Texture? result = null;
        if (entry.texture != null) result = entry.texture;
        else
        {
            ImageLoader.loadImageTexture(entry.url, 60, 50, t =>
            {
                if (t != null)
                {
                    t.Name = DefaultPictureName;
                    entry.texture = t;
                }
                cb?.Invoke(t);
            });
        }
        ob.idx = (ob.idx + 1) % ob.list.Count;
        if (type == AdmixType.Size6x5) Prefs.SetInt("admix_6x5_idx", ob.idx);
        return result;
    }

    /// <summary>A one-face board placed at <paramref name="pos"/>, drifting along <paramref name="forward"/> and
    /// facing <paramref name="target"/>: a free board (one holding an advertisement first), else a new one; null
    /// when none is free and the pool already holds ten. A free board is always reused, so a pool whose boards
    /// have all been freed keeps serving.</summary>
    public AdMixObject? getAds1Face(Vector3 pos, Vector3 forward, Node? target)
    {
        var board = listAds1FaceFree.FirstOrDefault(b => b.isAdLoaded) ?? listAds1FaceFree.FirstOrDefault();
        if (board != null) listAds1FaceFree.Remove(board);
        else if (listAds1FaceFree.Count + listAds1FaceUse.Count > MaxOneFaceBoards) return null;
        else board = makeBoard(Ads1Face);
        if (board == null) return null;
        board.pos = pos;
        board.Node.Position = pos;
        board.forward = forward;
        board.target = target;
        listAds1FaceUse.Add(board);
        board.Node.SetActive(true);
        return board;
    }

    /// <summary>No source of board advertisements exists in this build.</summary>
    public AdMixObject? genAd() => null;

    public void freeAd(AdMixObject? board)
    {
        if (board == null || !listAds1FaceUse.Remove(board)) return;
        listAds1FaceFree.Add(board);
        board.Node.SetActive(false);
    }

    public void freeAll()
    {
        foreach (var b in listAds1FaceUse) { b.Node.SetActive(false); listAds1FaceFree.Add(b); }
        listAds1FaceUse.Clear();
        foreach (var b in listAds3FaceUse) { b.Node.SetActive(false); listAds3FaceFree.Add(b); }
        listAds3FaceUse.Clear();
    }
}
