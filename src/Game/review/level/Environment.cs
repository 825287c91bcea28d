using System.Numerics;
using Engine;

namespace FR;

/// <summary>Marks a scenery element with the theme it belongs to.</summary>
public sealed class EnvoirmentType : Component
{
    public int type;
}

/// <summary>The scenery templates of one theme.</summary>
public sealed class ListMapEnvironment
{
    public List<Template> environmentPrefabs = new();
}

/// <summary>Places the roadside scenery of a level: pairs of elements facing each other across the road every 30
/// units over the first half of the road, in the theme of the level (theme 1 every third level).</summary>
public sealed class EnvironmentController : Singleton<EnvironmentController>
{
    public float yPosition = 0.3f;
    public bool isBridgeJump;
    /// <summary>The ground far below the road, coloured by theme.</summary>
    public ShapeRenderer? ground;
    public Color[] groundColors = Array.Empty<Color>();

    /// <summary>Elements shown by the last call.</summary>
    public int Shown { get; private set; }

    public static int ThemeFor(int gameLevel) => gameLevel % 3 == 0 ? 1 : 0;

    public void DisplayElements(float roadLength)
    {
        var pool = EnvironmentPooling.Instance;
        if (pool == null) return;
        pool.HideAllElements();
        int theme = ThemeFor(GameManager.GameLevel);
        if (ground != null && theme < groundColors.Length) ground.Color = groundColors[theme];
        Shown = 0;
        for (int k = 0; k < roadLength / 60f; k++)
        {
            float x = isBridgeJump ? 3f : 0f;
            float z = 15f + 30f * k;
            var a = pool.DisplayElement(new Vector3(x, -yPosition, z), theme);
            if (a != null) a.Rotation = Quaternion.Identity;
            var b = pool.DisplayElement(new Vector3(-x, -yPosition, z), theme);
            if (b != null) b.Rotation = MathUtil.Euler(0, 180, 0);
            Shown += (a != null ? 1 : 0) + (b != null ? 1 : 0);
        }
    }
}

/// <summary>The pool of scenery elements: a number of each theme made up front and reused level after level; a
/// new element is made only when none of the theme is free.</summary>
public sealed class EnvironmentPooling : Singleton<EnvironmentPooling>
{
    public ListMapEnvironment[] ListMap = Array.Empty<ListMapEnvironment>();
    public int preloadNumb = 20;
    public List<Node> usedElements = new();
    public List<Node> freeElements = new();
    public bool preloaded;

    /// <summary>Elements made so far (preloaded and spawned).</summary>
    public int Created { get; private set; }

    public override void Start() => Preload();

    public void Preload()
    {
        if (preloaded) return;
        preloaded = true;
        for (int m = 0; m < ListMap.Length; m++)
        {
            var list = ListMap[m].environmentPrefabs;
            if (list.Count == 0) continue;
            int e = 0;
            for (int i = 0; i < preloadNumb; i++)
            {
                var n = SpawnNewElement(m, e, Vector3.Zero);
                if (n != null) freeElements.Add(n);
                e = (e + 1) % list.Count;
            }
        }
    }

    public Node? SpawnNewElement(int indexMap, int elementIndex, Vector3 spawnPos)
    {
        if (indexMap < 0 || indexMap >= ListMap.Length) return null;
        var list = ListMap[indexMap].environmentPrefabs;
        if (elementIndex < 0 || elementIndex >= list.Count) return null;
        var n = list[elementIndex].Build();
        n.SetActive(false);
        n.SetParent(Node, false);
        n.Position = spawnPos + new Vector3(0, -0.1f, 0);
        n.Rotation = Quaternion.Identity;
        var type = n.GetComponent<EnvoirmentType>() ?? n.AddComponent(new EnvoirmentType());
        type.type = indexMap;
        Created++;
        return n;
    }

    public Node? DisplayElement(Vector3 position, int idexMap)
    {
        Preload();
        Node? el = null;
        for (int i = 0; i < freeElements.Count; i++)
        {
            var f = freeElements[i];
            if (f.Alive() && f.GetComponent<EnvoirmentType>()?.type == idexMap)
            {
                el = f;
                freeElements.RemoveAt(i);
                break;
            }
        }
        if (el == null)
        {
            if (idexMap < 0 || idexMap >= ListMap.Length || ListMap[idexMap].environmentPrefabs.Count == 0) return null;
            el = SpawnNewElement(idexMap, World.Random.Next(ListMap[idexMap].environmentPrefabs.Count), position);
            if (el == null) return null;
        }
        usedElements.Add(el);
        el.Position = position;
        el.SetActive(true);
        return el;
    }

    public void HideElement(Node element)
    {
        element.SetActive(false);
        if (!freeElements.Contains(element)) freeElements.Add(element);
        usedElements.Remove(element);
    }

    public void HideAllElements()
    {
        for (int i = usedElements.Count - 1; i >= 0; i--) HideElement(usedElements[i]);
    }
}
