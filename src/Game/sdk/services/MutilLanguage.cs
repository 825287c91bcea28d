using System.Globalization;
using Engine;

namespace plexon.sdk;

/// <summary>How a label's text is capitalised.</summary>
public enum StateCapText { None = 0, FirstCap = 1, FirstCapOnly = 2, AllCap = 3, AllLow = 4 }

/// <summary>Which format argument a label passes.</summary>
public enum FormatText { None = 0, F_String = 1, F_Int = 2, F_Float = 3 }

/// <summary>The kind of text component a label drives.</summary>
public enum TypeText { Text_UI = 0, Text_Mesh_pro_ui = 1, Text_Mesh_pro = 2, Text_UI_Label = 3 }

/// <summary>The process-wide registry of translatable labels. It holds no translation tables: a lookup answers
/// the caller's default text shaped by a capitalisation rule. It keeps the chosen language in the preference
/// "mem_set_lang" and re-applies every registered label, in registration order, when the language changes.
/// A new world starts it afresh (labels of an old world are not kept).</summary>
public sealed class MutilLanguage
{
    /// <summary>Text that means "leave the label as it is".</summary>
    public const string KeepMarker = "0d0o";

    private static MutilLanguage? _instance;
    static MutilLanguage() { World.RegisterReset(() => _instance = null); }

    public string langDefault = "en";
    public bool isConvertCountryCode2Lang;
    public readonly Dictionary<string, string> dicStringCurr = new();
    /// <summary>Languages for which a font change is foreseen.</summary>
    public readonly List<string> listCountryChangeFont = new();
    public string languageCode4mutil = "";
    public readonly List<TextMutil> listTxt = new();
    public bool isChangeFont;

    // languages whose text needs the wider font
    private static readonly string[] FontChangeLanguages = { "vi", "th", "ja", "ko" };

    private MutilLanguage()
    {
        listCountryChangeFont.AddRange(FontChangeLanguages);
    }

    public static MutilLanguage Instance() => _instance ??= new MutilLanguage();

    /// <summary>Whether the registry exists yet (labels unregister without creating it).</summary>
    internal static MutilLanguage? Existing => _instance;

    /// <summary>The text of <paramref name="key"/> in the current table, else the default text, shaped by
    /// <paramref name="stateCap"/>. The table is empty in this build, so the default text is what comes back;
    /// the format does not change it.</summary>
    public string getStringWithKey(string key, StateCapText stateCap, FormatText stateFormat, object? obFormat, string defaulttxt)
    {
        var text = key != null && dicStringCurr.TryGetValue(key, out var t) ? t : defaulttxt ?? "";
        return applyCap(text, stateCap);
    }

    public string getStringWithKeyNormal(string key, string defaulttxt) => defaulttxt;

    /// <summary>The capitalisation rules. Upper- and lower-casing follow the invariant culture, and the first
    /// character of FirstCap and FirstCapOnly is the first letter as a reader sees it (a surrogate pair or a
    /// letter with its combining marks counts as one).</summary>
    public static string applyCap(string text, StateCapText cap)
    {
        switch (cap)
        {
            case StateCapText.FirstCap: return firstUpper(text);
            case StateCapText.FirstCapOnly: return firstUpper(text.ToLowerInvariant());
            case StateCapText.AllCap: return text.ToUpperInvariant();
            case StateCapText.AllLow: return text.ToLowerInvariant();
            default: return text;
        }
    }

    private static string firstUpper(string text)
    {
        if (text.Length == 0) return text;
        int first = StringInfo.GetNextTextElementLength(text);
        if (first >= text.Length) return text.ToUpperInvariant();
        return text[..first].ToUpperInvariant() + text[first..];
    }

    public void setText(Text? textui, string defaulttxt)
    {
        if (textui != null && defaulttxt != KeepMarker) textui.text = defaulttxt;
    }

    public void setTextWithKey(Text? textui, string key, string defaulttxt) => setText(textui, defaulttxt);

    /// <summary>Stores the language and re-applies every registered label.</summary>
    public void setLang(string lang)
    {
        Prefs.SetString("mem_set_lang", lang ?? "");
        languageCode4mutil = lang ?? "";
        initRes();
        foreach (var t in listTxt.ToArray()) t.setText();
    }

    public void initRes() => Log.Info("mysdk: mutil lang initRes 0");
    public void reInitRes() => Log.Info("mysdk: mutil lang reInitRes 0");
}

/// <summary>A label that registers with <see cref="MutilLanguage"/> and re-applies its text when the language
/// changes. It drives the <see cref="Text"/> on its node.</summary>
public sealed class TextMutil : Component
{
    public string key = "";
    public TypeText typeText = TypeText.Text_UI_Label;
    public StateCapText stateCap;
    public FormatText stateFormat;
    public string stringObFormat = "";
    public int intObFormat;
    public float floatObFormat;
    public bool setOnAwake;
    public bool setOnStart = true;
    /// <summary>True while the label is enabled.</summary>
    public bool isView;

    public override void Awake()
    {
        if (setOnAwake) setText();
    }

    public override void Start()
    {
        var reg = MutilLanguage.Instance();
        if (setOnStart) setText();
        reg.listTxt.Add(this);
    }

    public override void OnEnable() => isView = true;
    public override void OnDisable() => isView = false;

    public override void OnDestroy()
    {
        try
        {
            MutilLanguage.Existing?.listTxt.Remove(this);
        }
        catch (Exception e)
        {
            Log.Info("mysdk: TextMutil OnDestroy err=" + e.Message);
        }
    }

    public bool setText(string key)
    {
        this.key = key ?? "";
        return setText();
    }

    /// <summary>Applies the text of the key; false when the label has no key (or something failed).</summary>
    public bool setText()
    {
        if (string.IsNullOrEmpty(key)) return false;
        try
        {
            object? arg = stateFormat switch
            {
                FormatText.F_String => stringObFormat,
                FormatText.F_Int => intObFormat,
                FormatText.F_Float => floatObFormat,
                _ => null,
            };
            if (typeText == TypeText.Text_UI)
            {
                var label = GetComponent<Text>();
                if (label != null) label.text = MutilLanguage.Instance().getStringWithKey(key, stateCap, stateFormat, arg, "");
            }
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
