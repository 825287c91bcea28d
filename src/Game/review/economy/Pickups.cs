using System.Numerics;
using Engine;
using plexon.sdk;

namespace FR;

/// <summary>A coin on the road, worth 10 gold. Its model may bob; the player's collider handler picks it up.</summary>
public sealed class Money : Component
{
    public const int amountMoney = 10;
    public const float speedMoveToTarget = 40f;

    public Node? model;
    public bool isAimModel = true;
    private Tween? _bob;
    public bool Taken { get; private set; }

    public override void Start()
    {
        if (isAimModel && model != null)
            _bob = model.DOLocalMoveY(model.LocalPosition.Y + 0.5f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Trigger()
    {
        if (Taken) return;
        Taken = true;
        GameRes.AddGold(amountMoney, "", false, 0f);
        var ui = GameManager.Instance?.uiController;
        if (ui?.coinDisplay != null)
        {
            ui.coinDisplay.text = GameRes.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var n = ui.coinDisplay.Node;
            n.DOKill();
            n.LocalScale = Vector3.One;
            n.DOScale(1.2f, 0.2f).OnComplete(() => n.DOScale(1f, 0.1f));
        }
        AudioManager.Instance?.PlayOneShot("money_pickup_" + World.Random.Next(1, 3), 2f);
        _bob?.Kill();
        model?.SetActive(false);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        Destroy(Node, 0.1f);
    }
}

/// <summary>An energy item on the road; the player's collider handler fills the energy bar by one.</summary>
public sealed class Energy : Component
{
    public const int amountMoney = 10;
    public const float speedMoveToTarget = 40f;

    public Node? model;
    public BaseRotation? objRot;
    public bool Taken { get; private set; }

    public void Trigger()
    {
        if (Taken) return;
        Taken = true;
        objRot?.StopRotate();
        AudioManager.Instance?.PlayOneShot("pickUpEnergy", 2f);
        model?.SetActive(false);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        Destroy(Node, 0.1f);
    }
}

/// <summary>Which outfit piece a fruit item gives.</summary>
public sealed class ItemOutfit : Component
{
    public int id;
}

/// <summary>A fruit on the road: a good one adds power and dresses the player in an outfit piece, a bad one (an
/// obstacle) costs power and makes the player cough. It shows the look that fits the current character.</summary>
public sealed class FruitItem : Component
{
    public float point = 10f;
    public ItemOutfit[] meshMen = Array.Empty<ItemOutfit>();
    public ItemOutfit? meshGirl;
    public Node[] outfitCharacter = Array.Empty<Node>();
    public ParticleEffect? fx;
    public ParticleEffect? fxGlow;
    public int levelItem = 1;
    public bool isObstacle;

    public bool Taken { get; private set; }
    public int Variant { get; private set; } = -1;

    /// <summary>The display variant for a character: each character sees the variant of its own index.</summary>
    public static int VariantFor(int characterIndex) => characterIndex == 1 ? 1 : 0;

    public override void OnTriggerEnter(Collider other)
    {
        if (Taken) return;
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null || pm.isDead) return;
        var gm = GameManager.Instance;
        if (gm == null || gm.gameStates == GAMESTATES.MENU) return;
        Taken = true;
        int character = Prefs.GetInt("character_index", 0);
        if (point < 0) AudioManager.Instance?.PlayOneShot("Cough" + character.ToString(System.Globalization.CultureInfo.InvariantCulture), 1f);
        if (isObstacle)
        {
            if (GameManager.GameLevel > 1) pm.poisonFX?.Play();
            Node.SetActive(false);
        }
        pm.AddPower(point, false);
        if (!isObstacle)
        {
            int? piece = character == 1
                ? (levelItem - 1 >= 0 && levelItem - 1 < meshMen.Length ? meshMen[levelItem - 1].id : null)
                : meshGirl?.id;
            if (piece.HasValue) pm.EquipItem(piece.Value);
            AudioManager.Instance?.PlayOneShot("PickUpItemOutfit", 1f);
            pm.levelUpFx?.Play();
        }
        foreach (var o in outfitCharacter) o.SetActive(false);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        fx?.Play();
        fxGlow?.Node.SetActive(false);
    }

    /// <summary>Shows only the display variant <paramref name="index"/>: variant 0 with the girl's piece, variant 1
    /// with the man's piece of this item's level.</summary>
    public void SwitchItems(int index)
    {
        Variant = index;
        foreach (var o in outfitCharacter) o.SetActive(false);
        if (index >= 0 && index < outfitCharacter.Length) outfitCharacter[index].SetActive(true);
        if (index == 0) meshGirl?.Node.SetActive(true);
        if (index == 1)
            for (int i = 0; i < meshMen.Length; i++) meshMen[i].Node.SetActive(i == levelItem - 1);
    }
}

/// <summary>A pick-up that speeds up the player's attacks.</summary>
public sealed class AttackBoost : Component
{
    public float speedBoost = 1f;

    public override void OnTriggerEnter(Collider other)
    {
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null) return;
        AudioManager.Instance?.PlayOneShot("PickupItems", 1f);
        pm.levelUpFx?.Play();
        pm.Animator?.SetFloat("speedAttack", speedBoost);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        Destroy(Node);
    }
}
