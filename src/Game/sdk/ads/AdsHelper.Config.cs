using Engine;

namespace plexon.sdk;

/// <summary>The orchestrator's region configuration: one <see cref="ObjectAdsCf"/> per country code
/// plus "default", filled by the remote-configuration parser, and the active one.</summary>
public sealed partial class AdsHelper
{
    /// <summary>Scene value: the default app-open show type (0 the plugin's own app-open, other the interstitial chain).</summary>
    public int typeShowAnd = 1;

    private Dictionary<string, ObjectAdsCf>? _adsConfigAllRegion;
    private ObjectAdsCf? _currConfig;

    /// <summary>Configurations by country code, as the remote document writes it, plus "default".</summary>
    public Dictionary<string, ObjectAdsCf> adsConfigAllRegion
    {
        get { if (_adsConfigAllRegion == null) initRegionConfig(); return _adsConfigAllRegion!; }
    }

    /// <summary>The active region configuration.</summary>
    public ObjectAdsCf currConfig
    {
        get { if (_currConfig == null) initRegionConfig(); return _currConfig!; }
        set => _currConfig = value;
    }

    /// <summary>A fresh "default" configuration loaded from the preferences, which also becomes the active one.</summary>
    public void initRegionConfig()
    {
        var def = new ObjectAdsCf("default");
        _adsConfigAllRegion = new Dictionary<string, ObjectAdsCf>(StringComparer.Ordinal) { ["default"] = def };
        _currConfig = def;
    }

    /// <summary>Selects the configuration of the device's country (or "default"), saves it for the next
    /// run, lets the orchestrator rebuild its network orders, and passes the app-open settings on.</summary>
    public void configWithRegion()
    {
        var code = DeviceInfo.countryCode;
        Log.Info("mysdk: ads helper cf ads=" + code);
        if (adsConfigAllRegion.TryGetValue(code, out var cf)) currConfig = cf;
        else
        {
            Log.Info("mysdk: ads helper cf2 ads=default");
            // a document without a "default" member keeps the configuration in force
            if (adsConfigAllRegion.TryGetValue("default", out var def)) currConfig = def;
        }
        currConfig.saveAllConfig();
        onRegionConfigApplied();
        var c = currConfig;
        if (c.OpenAdShowat != -1) PluginBridge.configAppOpenAd(c.OpenAdShowtype, c.OpenAdShowat, c.OpenAdIsShowFirstOpen, c.OpenAdDelTimeOpen);
    }

    /// <summary>Implemented by the orchestrator: rebuild the banner, native, interstitial and rewarded
    /// orders from <see cref="currConfig"/> and re-initialise the AdMob floor steps.</summary>
    partial void onRegionConfigApplied();
}
