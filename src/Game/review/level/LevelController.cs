using System.Numerics;
using Engine;

namespace FR;

/// <summary>A road layout template's numbers: how long it runs along +z, how much higher its end lies than its
/// start, and how hard it is (1 to 3).</summary>
public sealed class ItemMap : Component
{
    public float length = 200f;
    public float lastPosY;
    public int hardLevel = 1;
}

/// <summary>Builds each level's road: the start layouts in order for the first levels, then random layouts that
/// avoid the ones drawn recently, the arena at the road's end and the roadside scenery; and moves the level counter
/// on after a won arena.</summary>
public sealed class LevelController : Singleton<LevelController>
{
    public bool isTesting;
    public List<Template> itemMapsTest = new();
    public int levelTest;
    public int statusTest;
    public List<Template> modules = new();
    /// <summary>Layouts of the level being built.</summary>
    public List<Template> currentLevel = new();
    public List<Template> startMap = new();
    public Template? pathPrefab;
    public Template? endgameBattle;
    public Template? keyItemPrefab;
    public Template? giftItemPrefab;
    /// <summary>Random layout indices drawn since the memory was last emptied.</summary>
    public List<int> listRandomNumber = new();
    public List<Template> listHardLevel1 = new(), listHardLevel2 = new(), listHardLevel3 = new();
    public List<FruitItem> fruitItems = new();
    public float mapLength;
    public float totalFood;
    public float lastPosY;
    public int countRanMap;

    /// <summary>The arena of the level built last.</summary>
    public EndGameBattle? Arena { get; private set; }
    /// <summary>The layout nodes of the level built last, in road order.</summary>
    public List<Node> BuiltLayouts { get; } = new();
    /// <summary>Levels built so far.</summary>
    public int Builds { get; private set; }

    private Routine? _switchRoutine;

    public override void OnEnable()
    {
        listHardLevel1.Clear(); listHardLevel2.Clear(); listHardLevel3.Clear();
        foreach (var m in modules)
        {
            int h = HardLevelOf(m);
            (h >= 3 ? listHardLevel3 : h == 2 ? listHardLevel2 : listHardLevel1).Add(m);
        }
    }

    public override void Start()
    {
        if (isTesting)
        {
            currentLevel = new List<Template>(itemMapsTest);
            GenMap();
            return;
        }
        if (statusTest == 1 && levelTest > 0) GameManager.GameLevel = levelTest;
        CreateLevel(GameManager.GameLevel);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template, System.Runtime.CompilerServices.StrongBox<int>> _hard = new();

    /// <summary>Records the hard level of a layout template, so it need not be built to be sorted.</summary>
    public static void DeclareHardLevel(Template t, int hardLevel) => _hard.AddOrUpdate(t, new System.Runtime.CompilerServices.StrongBox<int>(hardLevel));

    /// <summary>The hard level a layout template declares (built once to read it when it was not declared).</summary>
    public static int HardLevelOf(Template t)
    {
        if (_hard.TryGetValue(t, out var box)) return box.Value;
        int h = t.Build().GetComponent<ItemMap>()?.hardLevel ?? 1;
        DeclareHardLevel(t, h);
        return h;
    }

    public void CreateLevel(int level)
    {
        totalFood = 0f;
        if (countRanMap > 1)
        {
            listRandomNumber.Clear();
            countRanMap = 0;
        }
        else countRanMap++;
        currentLevel = new List<Template>();
        if (level >= 1 && level <= startMap.Count) currentLevel.Add(startMap[level - 1]);
        else if (modules.Count > 0) currentLevel.Add(modules[RandomNum(0, modules.Count)]);
        GenMap();
    }

    /// <summary>A uniform draw in [min, max) that is none of the draws remembered since the memory was last
    /// emptied; the draw is remembered. When every value is remembered the draw is taken as it is.</summary>
    public int RandomNum(int min, int max)
    {
        var rnd = World.Random;
        if (max <= min) return min;
        bool anyFree = false;
        for (int v = min; v < max; v++) if (!listRandomNumber.Contains(v)) { anyFree = true; break; }
        while (true)
        {
            int r = rnd.Next(min, max);
            int count = 0;
            foreach (int x in listRandomNumber) if (x == r) count++;
            Engine.Log.Info("mylog " + count);
            if (count > 0 && anyFree) continue;
            if (count == 0) listRandomNumber.Add(r);
            return r;
        }
    }

    /// <summary>Builds the layouts of <see cref="currentLevel"/> one after the other, the arena after the last, and
    /// the scenery along the road.</summary>
    public void GenMap()
    {
        for (int i = Node.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(Node.GetChild(i));
        BuiltLayouts.Clear();
        Arena = null;
        lastPosY = 0f;
        float length = 0f;
        var next = Vector3.Zero;
        foreach (var t in currentLevel)
        {
            var map = World.Instantiate(t, Node, next, Quaternion.Identity);
            BuiltLayouts.Add(map);
            var im = map.GetComponent<ItemMap>();
            lastPosY += im?.lastPosY ?? 0f;
            length += im?.length ?? 0f;
            mapLength = length;
            if (endgameBattle != null)
            {
                if (Arena.Alive()) World.DestroyImmediate(Arena!.Node);
                var arena = World.Instantiate(endgameBattle, Node, new Vector3(0, lastPosY, length), Quaternion.Identity);
                Arena = arena.GetComponent<EndGameBattle>();
            }
            EnvironmentController.Instance?.DisplayElements(mapLength);
            next = new Vector3(0, lastPosY, length);
        }
        Builds++;
        if (_switchRoutine != null) StopCoroutine(_switchRoutine);
        _switchRoutine = Invoke(SwitchItemsInRoad, 0.1f);
    }

    /// <summary>Finds the fruit items of the road and shows each in the look of the current character.</summary>
    public void SwitchItemsInRoad()
    {
        fruitItems = Node.GetComponentsInChildren<FruitItem>(true);
        int variant = FruitItem.VariantFor(Engine.Prefs.GetInt("character_index", 0));
        foreach (var f in fruitItems) f.SwitchItems(variant);
    }

    /// <summary>Old name of <see cref="SwitchItemsInRoad"/>.</summary>
    public void SwitchItemsss() => SwitchItemsInRoad();

    /// <summary>An arena was won: every third level makes the enemies and bosses stronger; the level moves on.</summary>
    public void FinishLevel()
    {
        if (GameManager.GameLevel % 3 == 0)
        {
            Engine.Prefs.SetInt("boss_level", Engine.Prefs.GetInt("boss_level", 2) + 1);
            Engine.Prefs.SetInt("level_enemy", Engine.Prefs.GetInt("level_enemy", 0) + 1);
        }
        GameManager.GameLevel += 1;
    }

    public void FinishBonus() => Engine.Prefs.SetInt("play_level_bonus", -2);
}
