using System.Numerics;
using Engine;
using Game;

namespace FR;

/// <summary>The road game's player: its frame (arena movement, jumps, road steering), the reset before each level,
/// the character choice and outfits, power, death on the road, and damage in the arena.</summary>
public sealed class PlayerManager : Singleton<PlayerManager>, IDamage
{
    public PlayerMovement? playerMovement;
    public PlayerMovementX? playerMovementX;
    public PlayerAnimationHandle? playerAnimationHandle;
    public PlayerCombatController? playerCombatController;
    public PlayerColliderHandle? playerColliderHandle;
    /// <summary>Parent of the character model.</summary>
    public Node? root;
    public PlayerJumping? playerJumping;
    public PlayerStats? playerStats;
    public CharacterController? controller;
    public Template[] characters = Array.Empty<Template>();
    public Template? defaultWeapon;
    public Template[] weapon = Array.Empty<Template>();
    public Weapon? currentWeapon;
    public Node? lockTransform;
    public Node? diffPos;
    public Vector3 originalLockOnPos;
    public ParticleEffect? levelUpFx, poisonFX;
    public float health, maxHealth;
    public float strengthPoint = 30f;
    public bool isLockOn, isHanging, isDead, isInteracting, isInvulnerable, isSwimming, isMoving;
    public bool playHurtSound = true;
    /// <summary>Shown on the power bar.</summary>
    public float realPoint = 60f;
    /// <summary>The arena the player fights in.</summary>
    public EndGameBattle? endGame;

    public const float StartStrength = 30f, StartRealPoint = 60f, MaxRealPoint = 130f, MaxStrength = 100f, DeathStrength = -30f;
    public static readonly Vector3 MenuEuler = new(0, 145, 0);

    /// <summary>The character model worn now.</summary>
    public PlayerCharacter? CurrentCharacter { get; private set; }
    public Animator? Animator => playerAnimationHandle?.animator;
    /// <summary>Road deaths so far.</summary>
    public int Deaths { get; private set; }
    public int CharacterBuilds { get; private set; }

    public override void Awake()
    {
        if (lockTransform != null) originalLockOnPos = lockTransform.LocalPosition;
    }

    public override void Update()
    {
        if (isDead) return;
        var gm = GameManager.Existing;
        var state = gm?.gameStates ?? GAMESTATES.MENU;
        float dt = Time.deltaTime;
        if (state == GAMESTATES.ENDGAME)
        {
            playerMovement?.UpdateScript(dt);
            playerCombatController?.UpdateScript(dt);
        }
        if (playerJumping != null && playerJumping.isJumping) playerJumping.WhileJumping();
        if (state == GAMESTATES.INGAME) playerMovementX?.UpdateScript(dt);
        var anim = Animator;
        if (anim != null)
        {
            anim.SetBool("isLockOn", isLockOn);
            isInteracting = anim.GetBool("isInteracting");
        }
    }

    // ------------------------------------------------------------------ reset and characters

    /// <summary>Before every level: the character rebuilt, speeds, edges and bars back to their start, the player at
    /// the start of the road in its menu pose.</summary>
    public void ResetCharacter()
    {
        // a player riding a zipline or falling when the level ended comes home first
        Node.DOKill();
        playerJumping?.ResetJumping();
        var home = GameManager.Existing?.parentHolder;
        if (home != null && Node.Parent != home) Node.SetParent(home, false);

        UpdateCharacter();
        if (GameManager.GameLevel == 2)
        {
            Prefs.SetInt("character_index", 1);
            SwapCharacter();
        }
        defaultWeapon = weapon.Length > 0 ? weapon[0] : null;
        var mx = playerMovementX;
        if (mx != null)
        {
            mx.ResetSteering();
            mx.SetEdges(-6f, 6f);
            mx.SpeedZ = 20f;
        }
        if (playerJumping != null)
        {
            playerJumping.dieIsFly = false;
            playerJumping.KillCheckDie();
            playerJumping.KillAllTweenerMovePath();
            playerJumping.currentYpos = 0f;
        }
        var cam = CameraController.Existing?.virtualCamera;
        if (cam != null)
        {
            cam.m_DisableFollow = false;
            cam.m_Follow(Node);
        }
        playerColliderHandle?.ResetFxSpeed();
        playerCombatController?.ResetFight();

        Node.Position = Vector3.Zero;
        Node.LocalEulerAngles = MenuEuler;
        UpdateCharacter();

        realPoint = StartRealPoint;
        var anim = Animator;
        anim?.SetBool("isFight", false);
        anim?.SetFloat("moveAmount", 0f);
        strengthPoint = StartStrength;
        var stats = playerStats ?? PlayerStats.Instance;
        stats?.UpdateStat();
        health = maxHealth = stats?.levelHealth.value ?? 200f;
        AddPower(0f, false);
        poisonFX?.Stop();
        playHurtSound = true;
        playerColliderHandle?.ResetFillPower();

        isDead = isInteracting = isLockOn = isInvulnerable = false;
        isHanging = isSwimming = isMoving = false;
        if (controller != null)
        {
            controller.Enabled = true;
            controller.DetectCollisions = true;
        }
        if (lockTransform != null) lockTransform.LocalPosition = originalLockOnPos;
        cam?.Snap();
    }

    /// <summary>Builds the chosen character model under <see cref="root"/>, in no outfit, with the default weapon.</summary>
    public void UpdateCharacter()
    {
        if (root == null) return;
        if (playerAnimationHandle.Alive()) World.DestroyImmediate(playerAnimationHandle!.Node);
        for (int i = root.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(root.GetChild(i));
        currentWeapon = null;
        if (characters.Length == 0) return;
        int idx = Math.Clamp(Prefs.GetInt("character_index", 0), 0, characters.Length - 1);
        var model = World.Instantiate(characters[idx], root);
        model.SetActive(true);
        CharacterBuilds++;
        CurrentCharacter = model.GetComponent<PlayerCharacter>();
        playerAnimationHandle = CurrentCharacter?.playerAnimationHandle ?? model.GetComponentInChildren<PlayerAnimationHandle>(true);
        var anim = Animator;
        if (anim != null)
        {
            anim.SetFloat("speedAttack", 1f);
            anim.Play("Locomotion");
        }
        CurrentCharacter?.ResetOutfit();
        if (defaultWeapon != null) ChangeWeapon(defaultWeapon);
        LevelController.Existing?.SwitchItemsInRoad();
    }

    /// <summary>The menu's character button: the next character (wrapping), its icon, and the model rebuilt.</summary>
    public void SwapCharacter()
    {
        int n = Math.Max(1, characters.Length);
        int idx = (Prefs.GetInt("character_index", 0) + 1) % n;
        Prefs.SetInt("character_index", idx);
        var icons = GameManager.Existing?.uiController?.menuUI?.iconCharacter;
        if (icons != null) for (int i = 0; i < icons.Length; i++) icons[i].SetActive(i == idx);
        UpdateCharacter();
    }

    public void EquipItem(int id) => CurrentCharacter?.Equip(id);

    // ------------------------------------------------------------------ power and death

    /// <summary>Changes the power; an obstacle also knocks an outfit piece off. Too little strength kills.</summary>
    public void AddPower(float power, bool isObstacle)
    {
        strengthPoint += power;
        realPoint += power;
        if (isObstacle) CurrentCharacter?.UnEquipOutFit();
        realPoint = MathF.Min(realPoint, MaxRealPoint);
        strengthPoint = MathF.Min(strengthPoint, MaxStrength);
        if (strengthPoint < DeathStrength)
        {
            strengthPoint = 0f;
            AudioManager.Instance?.PlayOneShot("DeadSound", 1f);
            PlayAction("Die", 0.1f, true);
            Die();
            if (playerJumping != null && playerJumping.dieIsFly) playerJumping.CheckDie(5f);
        }
        var bar = GameManager.Existing?.uiController?.ingameUI?.powerBar;
        if (bar != null)
        {
            float f = MathUtil.Clamp01(realPoint / MaxRealPoint);
            bar.FillAmount = f;
            bar.Color = Color.Lerp(new Color(1f, 0.85f, 0.15f), new Color(0.2f, 0.85f, 0.3f), f);
        }
    }

    /// <summary>Death on the road: the run stops, the camera lets go, the lose panel comes 2 s later.</summary>
    public void Die()
    {
        if (isDead) return;
        isDead = true;
        Deaths++;
        playerJumping?.StopMoves();
        playerColliderHandle?.ShowSpeedFx(false);
        if (controller != null) controller.Enabled = false;
        var gm = GameManager.Existing;
        if (gm != null) gm.gameStates = GAMESTATES.MENU;
        var cam = CameraController.Existing?.virtualCamera;
        if (cam != null) cam.m_DisableFollow = true;
        Animator?.SetFloat("moveAmount", 0f);
        Invoke(() => GameManager.Existing?.uiController?.OnLose(), 2f);
    }

    /// <summary>The attack value of the player's statistics (what each blow or a shot's share is worth).</summary>
    public float AttackValue => (playerStats ?? PlayerStats.Existing)?.levelAttack.value ?? 25f;

    /// <summary>Damage taken in the arena so far.</summary>
    public float DamageTaken { get; private set; }

    /// <summary>Arena damage (nothing outside the fight but the health bar).</summary>
    public void TakeDamage(float damage, Vector3 pos)
    {
        if (GameManager.Existing?.gameStates != GAMESTATES.ENDGAME) return;
        health -= damage;
        DamageTaken += damage;
        Node.GetComponent<HitFeedback>()?.Hit(damage);
        if (playHurtSound)
        {
            playHurtSound = false;
            AudioManager.Instance?.PlayOneShot("hurt" + Prefs.GetInt("character_index", 0).ToString(System.Globalization.CultureInfo.InvariantCulture), 2f);
            Invoke(() => playHurtSound = true, 0.5f);
        }
        if (health <= 0f && !isDead)
        {
            health = 0f;
            PlayAction("Defeat", 0.1f, false);
            isDead = true;
            endGame?.CheckBattleState();
        }
    }

    // ------------------------------------------------------------------ arena and weapons

    /// <summary>The fight starts: fight stance and the weapon drawn.</summary>
    public void EnableEndGameFight(EndGameBattle endBattle)
    {
        endGame = endBattle;
        var anim = Animator;
        anim?.SetBool("isFight", true);
        anim?.SetFloat("moveAmount", 0f);
        if (currentWeapon != null) PlayAction(currentWeapon.drawWeaponAnimation, 0.1f, false);
        EquipWeapon();
    }

    /// <summary>Replaces the current weapon with a new copy of <paramref name="w"/> carried on the back.</summary>
    public void ChangeWeapon(Template w)
    {
        if (currentWeapon.Alive()) World.DestroyImmediate(currentWeapon!.Node);
        currentWeapon = null;
        var spine = SpineBone;
        if (spine == null) return;
        var n = World.Instantiate(w, spine);
        currentWeapon = n.GetComponent<Weapon>();
    }

    /// <summary>Takes the weapon in hand.</summary>
    public void EquipWeapon()
    {
        var wpn = currentWeapon;
        if (wpn == null) return;
        var bone = Animator?.GetBoneTransform(wpn.bone);
        if (bone == null) return;
        wpn.Node.SetParent(bone, false);
        wpn.Node.LocalPosition = Vector3.Zero;
        wpn.Node.LocalEulerAngles = Vector3.Zero;
        wpn.fxTrail?.Play();
    }

    /// <summary>Puts the weapon back on the back.</summary>
    public void Unequip()
    {
        var wpn = currentWeapon;
        var spine = SpineBone;
        if (wpn == null || spine == null) return;
        wpn.Node.SetParent(spine, false);
        wpn.Node.LocalPosition = wpn.originalPosition;
        wpn.Node.LocalEulerAngles = wpn.originalRotation;
        wpn.fxTrail?.Stop();
    }

    /// <summary>Animation event of the put-away clip.</summary>
    public void UnequipWeapon() => Unequip();

    private Node? SpineBone => Animator?.GetBoneTransform(HumanBodyBones.Spine);

    /// <summary>Plays a move on the action layer through the animation handle.</summary>
    public void PlayAction(string state, float fade, bool interacting)
    {
        if (state == "Unequip") Unequip();
        playerAnimationHandle?.PlayAnimation(state, interacting, fade);
    }
}
