using Engine;

namespace plexon.sdk;

/// <summary>The remote record of the in-house open ad ("cf_my_open_ads_android").</summary>
public sealed partial class FIRhelper
{
    /// <summary>Takes a record whose id is above the stored one: stores it with its shows and hands it to
    /// the SDK manager, which downloads its creative.</summary>
    partial void parserMyOpenAds(string data) => parserOpenAds(data);

    public static void parserOpenAds(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        using var doc = RemoteValue.ParseObject(data, "parserOpenAds");
        if (doc == null) return;
        var o = doc.RootElement;
        const string where = "parserOpenAds";
        RemoteValue.Int(o, "id", where, out var id);
        int mem = Prefs.GetInt("my_open_ads_id_mem", 0);
        Log.Info("mysdk: parserOpenAds idcf=" + id + ", idmem=" + mem);
        if (id <= mem) return;
        var ob = new MyOpenAdsOb { idOb = id };
        RemoteValue.Int(o, "status", where, out ob.status);
        RemoteValue.Int(o, "countShow", where, out ob.countShow);
        RemoteValue.Int(o, "playOnClient", where, out ob.playOnClient);
        RemoteValue.Int(o, "isStatic", where, out ob.isStatic);
        if (RemoteValue.Text(o, "linkAds", where, out var link)) ob.linkAds = link;
        if (RemoteValue.Text(o, "buttonNo", where, out var btn)) ob.btNo = btn;
        if (RemoteValue.Text(o, "posNo", where, out var pos)) ob.posBtNo = pos;
        Prefs.SetInt("my_open_ads_id_mem", id);
        Prefs.SetInt("my_open_ads_show_count_mem", ob.countShow);
        Prefs.SetString("my_open_ads_data_mem", ob.ToString());
        var sdk = SDKManager.Instance;
        if (sdk == null) return;
        sdk.myAdsOpen = ob;
        sdk.downMyopenAds();
    }
}
