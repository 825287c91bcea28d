using System.Numerics;
using Engine;

namespace Game;

/// <summary>The text entry of the more-games list: one line naming another game of the studio, on a rect the
/// list lays out. Registered as the resource template "TextAdPre", which <see cref="GameMaster.getAdText"/>
/// loads and caches.</summary>
public static class MoreGamesText
{
    public const string TemplateName = "TextAdPre";

    /// <summary>Registers the template (once per process).</summary>
    public static void Register()
    {
        if (Resources.Load(TemplateName) != null) return;
        Resources.Register(new Template(TemplateName, Build));
    }

    private static Node Build()
    {
        var root = new Node(TemplateName);
        var rt = root.AddComponent(new RectTransform());
        rt.SizeDelta = new Vector2(600, 72);
        Ui.Text(root, "Text", "", 44, Color.White, align: TextAnchor.MiddleLeft);
        return root;
    }
}
