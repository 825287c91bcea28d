using System.Numerics;
using Engine;

namespace FT;

/// <summary>The runner of the course: it runs along +z while the finger steers it left and right, loses health
/// as it runs, gains and loses it from what it touches, jumps, swims and rides the zipline, and in the arena
/// fights with buffered taps. Its steering state lives in <see cref="steering"/>; the properties below read and
/// write it by its own names.</summary>
public sealed class FTPlayer : FTCharacter
{
    /// <summary>The weapon copy currently held.</summary>
    public FTWeapon? weapon;
    /// <summary>Effect node kept 10 units above the runner.</summary>
    public Node? rain;
    /// <summary>Played when health is gained.</summary>
    public ParticleEffect? healFX;
    /// <summary>Played when health is lost from an item or a hammer.</summary>
    public ParticleEffect? evilDeath;
    public FTPlayerJumping? playerJumping;
    /// <summary>Health lost per second while running.</summary>
    public float speedDecrease = 5f;
    /// <summary>Brawl tap buffer, seconds.</summary>
    public float attackInputTime;
    /// <summary>From the zipline take-off until the drop has landed.</summary>
    public bool isHanging;
    /// <summary>Between a water entry and a water exit.</summary>
    public bool isSwimming;

    /// <summary>The drag steering (pending distance, lateral speed, yaw, edges).</summary>
    public readonly DragSteering steering = new();

    /// <summary>Health at the start of every attempt, whatever <see cref="FTCharacter.maxHealth"/> is.</summary>
    public const float StartHealth = 70f;
    /// <summary>A press in the arena is remembered this long.</summary>
    public const float AttackBuffer = 0.2f;

    public float edgeRight { get => steering.edgeRight; set => steering.edgeRight = value; }
    public float edgeLeft { get => steering.edgeLeft; set => steering.edgeLeft = value; }
    public Vector3 currRotation { get => steering.currRotation; set => steering.currRotation = value; }
    public float CurrRotationY { get => steering.CurrRotationY; set => steering.CurrRotationY = value; }
    public float kcheckzero { get => steering.kcheckzero; set => steering.kcheckzero = value; }
    public float kcheckpx { get => steering.kcheckpx; set => steering.kcheckpx = value; }
    public float xAxis { get => steering.xAxis; set => steering.xAxis = value; }
    public float preposX { get => steering.preposX; set => steering.preposX = value; }
    public float kConvertPxtoWorldUnit { get => steering.kConvertPxtoWorldUnit; set => steering.kConvertPxtoWorldUnit = value; }
    public float minksh { get => steering.minksh; set => steering.minksh = value; }
    public float maxksh { get => steering.maxksh; set => steering.maxksh = value; }
    public float minsh { get => steering.minsh; set => steering.minsh = value; }
    public float maxsh { get => steering.maxsh; set => steering.maxsh = value; }
    public float mindxin { get => steering.mindxin; set => steering.mindxin = value; }
    public float maxndxin { get => steering.maxndxin; set => steering.maxndxin = value; }
    public float speedmoveHozi { get => steering.speedmoveHozi; set => steering.speedmoveHozi = value; }
    public float maxSpeedHori { get => steering.maxSpeedHori; set => steering.maxSpeedHori = value; }
    public float kIncreaseSpeedHori { get => steering.kIncreaseSpeedHori; set => steering.kIncreaseSpeedHori = value; }
    public float dxmove { get => steering.dxmove; set => steering.dxmove = value; }
    public float moveAmount { get => steering.moveAmount; set => steering.moveAmount = value; }
    public float SpeedZ { get => steering.SpeedZ; set => steering.SpeedZ = value; }
    public float tcheckMovePause { get => steering.tcheckMovePause; set => steering.tcheckMovePause = value; }

    private FightingGame? Game => FightingGame.Instance;

    /// <summary>Back to the start of the course: the base reset, then the runner's own (home, 70 health, on the
    /// ground, no weapon, steering at rest).</summary>
    public override void ResetCharacter()
    {
        base.ResetCharacter();
        var game = Game;
        if (playerJumping != null)
        {
            playerJumping.playerManager = this;
            playerJumping.ResetJumping();
        }
        Node.DOKill();
        if (game != null && Node.Parent != game.Node) Node.SetParent(game.Node, true);
        DropWeapons();
        Node.Position = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
        if (game?.playerHBBar != null) hpBar = game.playerHBBar;
        currentHealth = StartHealth;
        isHanging = false;
        isSwimming = false;
        attackInputTime = 0f;
        steering.Reset();
        SetHealth(StartHealth, maxHealth);
        moveAmount = 0f;
        PlaceRain();
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        PlaceRain();
        var game = Game;
        if (game == null) return;
        if (game.gameState == 1)
        {
            UpdateScript(Time.deltaTime);
            if (playerJumping != null && playerJumping.isJumping) playerJumping.WhileJumping();
            currentHealth -= speedDecrease * Time.deltaTime;
            SetHealth(currentHealth, maxHealth);
            if (currentHealth <= 0f) { DieOfTrap(); return; }
        }
        if (game.gameState == 2 && battle != null && battle.battleState == 1f) HandleAttackInput(Time.deltaTime);
    }

    private void PlaceRain()
    {
        if (rain != null) rain.Position = Node.Position + new Vector3(0, 10f, 0);
    }

    /// <summary>Steering and forward motion for one frame.</summary>
    public void UpdateScript(float deltaTime)
    {
        var input = World.Input;
        float fx = input.PointerPosition.X;
        steering.Fingers(input.PointerDown, input.PointerUp, input.PointerHeld, fx);

        moveAmount = 1f;
        if (isInteracting || isSwimming || isHanging) moveAmount = 0f;
        if (!isHanging)
        {
            var p = Node.Position;
            Node.Position = new Vector3(p.X, p.Y, p.Z + SpeedZ * deltaTime);
        }

        if (input.PointerHeld) steering.Held(Node, fx, deltaTime);
        else steering.NotHeld(Node, deltaTime);

        Animator?.SetFloat("moveAmount", moveAmount);
    }

    // ------------------------------------------------------------------ health and death

    /// <summary>Health from pickups (positive) and harmful items or the hammer (negative), capped at
    /// <see cref="FTCharacter.maxHealth"/>; at 0 the runner is knocked out on the course.</summary>
    public void AddHealth(float amount)
    {
        var game = Game;
        currentHealth += amount;
        if (amount > 0f)
        {
            healFX?.Play();
            game?.PlaySound("PickUp", 1f);
        }
        else if (amount < 0f)
        {
            evilDeath?.Play();
            game?.PlaySound("hurt", 1f);
        }
        if (currentHealth > maxHealth) currentHealth = maxHealth;
        if (currentHealth <= 0f && !isDead)
        {
            currentHealth = 0f;
            if (game != null)
            {
                game.gameState = 2;
                game.endUI?.ShowUI(false);
            }
            Die();
        }
        SetHealth(currentHealth, maxHealth);
    }

    /// <summary>Death on the course (a trap, a fall, the drain): the run is over and the lose panel shows; no
    /// event is sent.</summary>
    public void DieOfTrap()
    {
        if (isDead) return;
        var game = Game;
        if (game != null)
        {
            game.gameState = 2;
            game.endUI?.ShowUI(false);
        }
        isDead = true;
        animatorHandle?.PlayAnimation("FallingDeath", 0.1f, 1, true);
    }

    // ------------------------------------------------------------------ weapons

    /// <summary>Takes a weapon: a copy goes into the hand bone with the weapon's placement and becomes
    /// <see cref="weapon"/>; an earlier copy stays in the hand.</summary>
    public void EquipWeapon(FTWeapon source)
    {
        var bone = Animator?.GetBoneTransform(source.parentPosition) ?? Node;
        Node copyNode = source.model != null ? World.Instantiate(source.model, bone) : new Node("Weapon", bone);
        copyNode.LocalPosition = source.equipedPosition;
        copyNode.LocalEulerAngles = source.equipedRotation;
        copyNode.LocalScale = source.equipedScale;
        copyNode.Name = source.weaponName;
        var copy = copyNode.AddComponent(new FTWeapon
        {
            weaponName = source.weaponName,
            attackAnimation = source.attackAnimation,
            parentPosition = source.parentPosition,
            equipedPosition = source.equipedPosition,
            equipedRotation = source.equipedRotation,
            equipedScale = source.equipedScale,
            model = source.model,
            held = true,
        });
        weapon = copy;
        _held.Add(copyNode);
    }

    private readonly List<Node> _held = new();

    // every copy taken this attempt leaves the hand with a reset, so a new attempt starts bare-handed
    private void DropWeapons()
    {
        foreach (var n in _held) if (n.Alive()) World.DestroyImmediate(n);
        _held.Clear();
        weapon = null;
    }

    // ------------------------------------------------------------------ brawl

    private void HandleAttackInput(float dt)
    {
        if (World.Input.PointerDown) attackInputTime = AttackBuffer;
        if (attackInputTime > 0f)
        {
            attackInputTime -= dt;
            if (!isInteracting) HandleCombo();
        }
    }

    /// <summary>One attack: the next blow of the combo, or the finishing blow once the rival is within one hit.</summary>
    public void HandleCombo()
    {
        var enemy = target;
        if (enemy == null || battle == null) return;
        if (weapon != null && weapon.attackAnimation.Length > 0)
        {
            if (enemy.currentHealth <= damage) Finish();
            else
            {
                int i = Math.Clamp(currentCombo, 0, weapon.attackAnimation.Length - 1);
                animatorHandle?.PlayAnimation(weapon.attackAnimation[i], 0.1f, 1, true);
                currentCombo = i + 1 >= weapon.attackAnimation.Length ? 0 : i + 1;
            }
            return;
        }
        if (enemy.currentHealth > damage) animatorHandle?.PlayAnimation("Hit" + currentCombo, 0f, 1, true);
        else Finish();
        currentCombo = currentCombo >= 5 ? 1 : currentCombo + 1;
    }

    private void Finish()
    {
        animatorHandle?.PlayAnimation("Finish", 0f, 1, true);
        battle?.SetUpCameraFinish(true);
    }
}
