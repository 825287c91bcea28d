using System.Collections;
using Engine;
using Game;
using plexon.sdk;

namespace Myapi;

/// <summary>The small HTTP client of the API: each request runs as a timed routine of this component and
/// its callback gets (ok, text) in the frame after the request finished — the response body on success,
/// the error text on a network failure, an error status or a time-out.</summary>
public sealed class ApiManager : Component
{
    public static ApiManager? Instance { get; private set; }
    static ApiManager() { World.RegisterReset(() => Instance = null); }

    public bool isLoading;
    public List<object> listApi = new();

    public override void Awake()
    {
        if (Instance.Alive() && Instance != this) { Destroy(Node); return; }
        Instance = this;
    }

    // the retry store writes its waiting changes from here, about once a second while a chain runs
    public override void Update() => LogEventApi.Existing?.FlushIfDue();

    public override void OnApplicationPause(bool paused)
    {
        if (paused) LogEventApi.Existing?.Flush();
    }

    public override void OnDestroy()
    {
        if (Instance == this) LogEventApi.Existing?.Flush();
    }

    /// <summary>Seconds of real time a request may take (a silent server must not hold a record forever).</summary>
    private static float Timeout => Math.Max(0.05f, GameSettings.Current.ApiTimeoutSeconds);

    public void getRequest(string urlget, Action<bool, string>? result) => StartCoroutine(get(urlget, result));

    public void postRequest(string urlpost, string data, Action<bool, string>? result) => StartCoroutine(post(urlpost, data, result));

    public void postRequest(string urlpost, Action<bool, string>? result) => postRequest(urlpost, "", result);

    private IEnumerator get(string url, Action<bool, string>? result)
    {
        Log.Info("mysdk: get request=" + url);
        var req = WebRequest.Get(url);
        req.TimeoutSeconds = Timeout;
        yield return req.Send();
        finish(req, result);
    }

    private IEnumerator post(string url, string data, Action<bool, string>? result)
    {
        Log.Info("mysdk: postRequest=" + url);
        var req = WebRequest.PostForm(url, data ?? "");
        req.TimeoutSeconds = Timeout;
        yield return req.Send();
        finish(req, result);
    }

    private static void finish(WebRequest req, Action<bool, string>? result)
    {
        if (!req.Ok)
        {
            Log.Info("error=" + req.Error);
            result?.Invoke(false, req.Error);
        }
        else
        {
            Log.Info("Form upload complete!");
            result?.Invoke(true, req.Text);
        }
    }
}
