using System.Numerics;
using Engine;

namespace FR;

/// <summary>One outfit piece a character can wear: a model (its own renderer) with optional upgrade stages.</summary>
public sealed class Equipment : Component
{
    public int id;
    public bool disableHair, disableShoe;
    /// <summary>Upgrade stages of the piece (child models), shown one at a time once the piece is worn again.</summary>
    public Node[] levelModel = Array.Empty<Node>();
    /// <summary>The stage shown next.</summary>
    public int levelItemOutFitModel;

    /// <summary>The piece's own model.</summary>
    public ShapeRenderer? Own => Node.GetComponent<ShapeRenderer>();
}

/// <summary>The animation receiver of a character model (it sits beside the model's animator): cross-fades on the
/// action layer as interacting or free moves. The arena's hit events arrive here too.</summary>
public partial class PlayerAnimationHandle : Component
{
    public Animator? animator;

    public void PlayAnimation(string animName, bool interacting, float crossFadeTime, int layer = 1)
    {
        if (animator == null) return;
        animator.SetBool("isInteracting", interacting);
        animator.CrossFadeInFixedTime(animName, crossFadeTime, layer);
    }
}

/// <summary>A character model of the road game: its hair and shoes, the outfit pieces it can wear and those it wears
/// now.</summary>
public sealed class PlayerCharacter : Component
{
    public Node? hair, shoes;
    /// <summary>The other shoe (puppets wear two).</summary>
    public Node? shoes2;
    public Equipment[] equipments = Array.Empty<Equipment>();
    public PlayerAnimationHandle? playerAnimationHandle;
    public List<Equipment> listEquiped = new();

    /// <summary>Loose copies thrown off so far.</summary>
    public int Thrown { get; private set; }

    /// <summary>Puts on every piece with that id; a piece already worn shows its next upgrade stage.</summary>
    public void Equip(int id)
    {
        foreach (var e in equipments)
        {
            if (e.id != id) continue;
            e.Node.SetActive(true);
            if (listEquiped.Contains(e))
            {
                if (e.levelModel.Length > 0)
                {
                    if (e.Own != null) e.Own.Enabled = false;
                    // past the last stage the stages start again from the first upgrade
                    if (e.levelItemOutFitModel >= e.levelModel.Length) e.levelItemOutFitModel = e.levelModel.Length > 1 ? 1 : 0;
                    for (int i = 0; i < e.levelModel.Length; i++) e.levelModel[i].SetActive(i == e.levelItemOutFitModel);
                    e.levelItemOutFitModel++;
                }
            }
            else listEquiped.Add(e);
            if (e.disableHair) hair?.SetActive(false);
            if (e.disableShoe) { shoes?.SetActive(false); shoes2?.SetActive(false); }
        }
    }

    /// <summary>Loses a random worn piece: it is hidden and a loose copy of it tumbles off the character.</summary>
    public void UnEquipOutFit()
    {
        if (listEquiped.Count == 0) return;
        var e = listEquiped[World.Random.Next(listEquiped.Count)];
        e.Node.SetActive(false);
        var own = e.Own;
        if (own != null)
        {
            var loose = new Node("LooseOutfit") { Layer = LayerMask.NameToLayer("Player") };
            loose.AddComponent(new ShapeRenderer { Shape = own.Shape, Material = own.Material });
            loose.SetParent(World.Root, false);
            loose.Position = Node.Position + new Vector3(0, 3f, 0);
            loose.Rotation = e.Node.Rotation;
            loose.LocalScale = e.Node.LossyScale * 2.5f;
            var rb = loose.AddComponent(new Rigidbody { Mass = 0.5f });
            loose.AddComponent(new BoxCollider());
            rb.Velocity = new Vector3((float)(World.Random.NextDouble() * 4 - 2), 6f, -4f);
            rb.AngularVelocity = new Vector3(4f, 2f, 0f);
            Destroy(loose, 2f);
            Thrown++;
        }
        if (e.disableHair) hair?.SetActive(true);
        if (e.disableShoe) { shoes?.SetActive(true); shoes2?.SetActive(true); }
        listEquiped.Remove(e);
    }

    /// <summary>Takes every piece off: hair and shoes back, pieces and stage models hidden.</summary>
    public void ResetOutfit()
    {
        listEquiped.Clear();
        hair?.SetActive(true);
        shoes?.SetActive(true);
        shoes2?.SetActive(true);
        foreach (var e in equipments)
        {
            if (e.Own != null) e.Own.Enabled = true;
            e.levelItemOutFitModel = 0;
            foreach (var m in e.levelModel) m.SetActive(false);
            e.Node.SetActive(false);
        }
    }
}

/// <summary>How a weapon is used.</summary>
public enum WeaponType { AttackNear = 0, AttackFar = 1, Both = 2 }

/// <summary>A weapon model the player carries on its back on the road and draws in the arena.</summary>
public partial class Weapon : Component
{
    public HumanBodyBones bone = HumanBodyBones.RightHand;
    public WeaponType weaponType;
    public string[] attackAnimation = { "Sword_Attack1", "Sword_Attack2" };
    public string drawWeaponAnimation = "Draw Weapon";
    public bool isRangeWeapon;
    public float attackRange = 3f;
    public Vector3 originalPosition, originalRotation;
    public AudioClip? attackSound;
    public ParticleEffect? fxTrail;

    public override void Awake()
    {
        originalPosition = Node.LocalPosition;
        originalRotation = Node.LocalEulerAngles;
    }
}
